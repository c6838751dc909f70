using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Player;

/// <summary>
/// What the clients of a room see of a player's health: every client resolves every shot on its own copy of the
/// struck character, yet the hit counts once on each; the death shows everywhere, late joiners too; and only the
/// owner's word on its character's health counts. Two players on a real room server, the level's spawners off.
/// </summary>
public sealed class HealthReplicationTests
{
    private const string Level = "map_template";

    [Fact]
    public void ABulletHit_ThatEveryClientResolves_ChangesTheVictimsHealthOnce_AndBleedsOnlyTheVictimsScreen()
    {
        using var server = new ServerRig();
        var (master, guest) = TwoPlayersWithoutZombies(server);
        var victim = Own(guest);
        var copy = CopyOf(master, guest);

        // Every client's copy of the shooter's gun strikes its own copy of the victim.
        Shoot(server, [master, guest], [copy, victim], BulletDamage.SniperCode);
        server.Until("the sniper hit is on both clients", () => copy.armor == 30f && victim.armor == 30f);
        server.Frames(30);
        Shoot(server, [master, guest], [copy, victim], 44);
        server.Until("the pistol hit is on both clients", () => copy.hp < 100f && victim.hp < 100f);
        server.Frames(30);

        Assert.Equal((22.5f, 92.5f), (victim.armor, victim.hp));
        Assert.Equal((22.5f, 92.5f), (copy.armor, copy.hp));
        Assert.Equal(0.925f, copy.healthBar!.Value, 3);
        Assert.Equal(0f, RenderWorld.Of(master.World).ScreenBlood.Current);
        Assert.True(RenderWorld.Of(guest.World).ScreenBlood.Current > 0f);
    }

    // Each client shows the spurt of a hit on its own copy of the struck character; one shown and spent there comes
    // back whole for the next hit, on the victim's screen and on the other client's alike.
    [Fact]
    public void EveryClient_ShowsAWholeSpurtAtEachHit_TheSecondAsTheFirst()
    {
        using var server = new ServerRig();
        var (master, guest) = TwoPlayersWithoutZombies(server);
        AttackHandler[] struck = [CopyOf(master, guest), Own(guest)];
        GameWorld[] clients = [master, guest];

        for (var hit = 0; hit < 2; hit++)
        {
            var chests = struck.Select(s => s.Entity.FindDeep(HumanoidSkeleton.Chest)!.Transform.Position).ToArray();
            Shoot(server, clients, struck, 38);
            for (var i = 0; i < clients.Length; i++)
            {
                var spurt = Assert.Single(Spurts(clients[i]));
                var drops = spurt.GetComponent<ParticleSystem>()!;
                var chest = chests[i];
                Assert.Equal(drops.Bursts.Sum(b => b.Count), drops.ParticleCount);
                Assert.True(System.Numerics.Vector3.Distance(chest, spurt.Transform.Position) < 0.01f, $"hit {hit}: the spurt on client {i} is off the chest");
            }

            server.Until("the spurts are spent on both clients", () => clients.All(c => Spurts(c).Count == 0), frames: 400);
        }
    }

    [Fact]
    public void AZombieStrike_AppliedByTheOwnerAlone_ShowsOnTheBarsOverItsCopy()
    {
        using var server = new ServerRig();
        var (master, guest) = TwoPlayersWithoutZombies(server);
        var victim = Own(guest);
        var copy = CopyOf(master, guest);
        Entity? striker = null;
        using (master.World.Enter())
        {
            striker = master.World.Scenes.Active.CreateEntity("striker");
        }

        using (guest.World.Enter())
        {
            var guestStriker = guest.World.Scenes.Active.CreateEntity("striker");
            victim.armor = 40f;
            victim.toGetHit(guestStriker);
        }

        using (master.World.Enter())
        {
            // The same zombie's hand meets the master's copy of the character too: that copy only reels.
            copy.toGetHit(striker);
        }

        server.Until("the copy shows the owner's health", () => copy is { armor: 25f, hp: 95f });
        server.Frames(150);

        Assert.Equal((25f, 95f), (victim.armor, victim.hp));
        Assert.Equal((25f, 95f), (copy.armor, copy.hp));
        Assert.Equal((0.25f, 0.95f), (copy.armorBar!.Value, copy.healthBar!.Value));
        Assert.Equal(0f, RenderWorld.Of(master.World).ScreenBlood.Current);
    }

    [Fact]
    public void ADeath_ShowsOnTheOtherClient_AndOnALateJoiner()
    {
        using var server = new ServerRig();
        var (master, guest) = TwoPlayersWithoutZombies(server);
        var victim = Own(guest);
        victim.armor = 0f;
        Shoot(server, [guest], [victim], 1000);
        Assert.True(victim.isDead);

        server.Until("the master's copy dies", () => CopyOf(master, guest) is { isDead: true, hp: 0f });
        var late = server.Player("late");
        server.EnterLevel(late, Level, create: false);
        server.Until("the late joiner's copy lies dead", () =>
            CopyOf(late, guest) is { isDead: true } copy && copy.ac!.GetCurrentStateInfo(0).IsName(PlayerAnimation.Death));
        Assert.False(CopyOf(late, master).isDead);
    }

    [Fact]
    public void DamageOrADeath_SentForACharacterByAnyoneButItsOwner_IsDropped()
    {
        using var server = new ServerRig();
        var (master, guest) = TwoPlayersWithoutZombies(server);
        var copy = CopyOf(master, guest);

        copy.pView!.Call(nameof(AttackHandler.RPC_GetHitByBullet), CallTarget.Others, 80f);
        copy.pView.Call(nameof(AttackHandler.RPC_SetPlayerDead), CallTarget.Others);
        server.Until("the owner has heard both", () => guest.Lines.Messages.Count(m => m.Contains("not the owner", StringComparison.Ordinal)) == 2);
        server.Frames(30);

        Assert.Equal((100f, 100f, false), (Own(guest).armor, Own(guest).hp, Own(guest).isDead));
    }

    private static (GameWorld Master, GameWorld Guest) TwoPlayersWithoutZombies(ServerRig server)
    {
        var (master, guest) = server.TwoPlayersInALevel(Level);
        foreach (var game in new[] { master, guest })
        {
            using (game.World.Enter())
            {
                foreach (var spawner in game.World.Scenes.Active.FindComponents<ZSpawner>())
                {
                    spawner.Entity.SetActive(false);
                }
            }

            Assert.Empty(game.World.Scenes.Active.FindComponents<ZombieManager>());
        }

        return (master, guest);
    }

    /// <summary>The same shot resolved on each client's copy of the struck character, as each client's gun does.</summary>
    private static void Shoot(ServerRig server, GameWorld[] clients, AttackHandler[] copies, int code)
    {
        for (var i = 0; i < clients.Length; i++)
        {
            using (clients[i].World.Enter())
            {
                var chest = copies[i].Entity.FindDeep(HumanoidSkeleton.Chest)!;
                var at = chest.Transform.Position;
                copies[i].BulletImpact(at + copies[i].Transform.Forward, at, chest, code, copies[i].Transform.Forward);
            }
        }

        server.Step();
    }

    private static List<Entity> Spurts(GameWorld game) =>
        [.. game.World.Scenes.Active.Roots.Where(e => e.Name == PlayerBlood.Templates[0].Name)];

    private static AttackHandler Own(GameWorld game) => game.Spawn!.LocalPlayer!.GetComponent<AttackHandler>()!;

    /// <summary>On <paramref name="game"/>, its copy of the character that <paramref name="owner"/> plays.</summary>
    private static AttackHandler CopyOf(GameWorld game, GameWorld owner)
    {
        var actor = owner.World.Get<RoomService>().LocalActor;
        return game.World.Scenes.Active.FindAllWithTag("Player")
            .Select(player => player.GetComponent<AttackHandler>())
            .Single(health => health?.pView is { IsMine: false } view && view.OwnerActor == actor)!;
    }
}
