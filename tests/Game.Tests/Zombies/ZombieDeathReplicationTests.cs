/*
 * Plays a master and a guest, and in two tests a late joiner, against one server rig and checks
 * how a zombie's death crosses the room. Tests take a pair from RoomZombies.OnBoth, where victim
 * is the master's zombie and copy is the guest's, and shoot one or both. Steps or rig.Until then
 * runs frames so that calls can arrive before anything is asserted. Kills are read per client
 * through Frags, and most tests end by requiring fault-free logs.
 */
using Sectorfall.Game.Hud;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Deaths in a room: every client resolves hits on its own copy of a zombie, so copies may differ in the limbs they
/// lost; only the death travels, and every client counts it once, late joiners too.
/// </summary>
public sealed class ZombieDeathReplicationTests : IDisposable
{
    private const string Level = "map_survive";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no room, player or frag count
    /// carries over.
    /// </summary>
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ADeath_CountsOneFragOnEveryClient_AndALateJoinerFindsTheZombieDead()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);

        // A shot only the master resolved takes only its own copy's hand.
        ZombieShots.Hit(victim, BodyIndex.LeftForearm, 556);
        // Ten frames give anything sent over the room time to arrive; without them the guest's
        // intact hand would prove nothing.
        Steps(10);
        Assert.True(victim.LeftPalm_Phys!.ActiveSelf);
        Assert.False(copy.LeftPalm_Phys!.ActiveSelf);

        // The killing shot runs on both clients, each on its own copy; the deaths cross in the room.
        ZombieShots.Hit(victim, BodyIndex.UpperTorso, 44);
        ZombieShots.Hit(copy, BodyIndex.UpperTorso, 44);
        Steps(30);
        Assert.True(copy.isDead && copy.ragdollControl!.dead);
        // Each client has its own killing hit and the other's death call, so a count of 1 shows
        // that the second death was ignored.
        Assert.Equal(1, Frags(master));
        Assert.Equal(1, Frags(guest));

        var late = rig.Player("late");
        rig.EnterLevel(late, Level, create: false);
        rig.Until("the late joiner has the zombie", () => RoomZombies.CopyOf(late, victim) is not null, frames: 120);
        // The copy may exist before its death has been applied, so the state is read only after 30
        // more frames.
        Steps(30);
        Assert.True(RoomZombies.CopyOf(late, victim)!.isDead, "the late joiner's copy is dead");
        Assert.True(RoomZombies.CopyOf(late, victim)!.ragdollControl!.dead, "and falls");
        // The late joiner counts a death from before it entered, while the two counts below show
        // that its arrival made nobody count again.
        Assert.Equal(1, Frags(late));
        Assert.Equal(1, Frags(master));
        Assert.Equal(1, Frags(guest));
        Assert.All(new[] { master, guest, late }, g => Assert.False(g.World.Log.HasFaults, string.Join("\n", g.World.Log.Faults)));
    }

    [Fact]
    public void TheDeadLieFrozenOnEveryClient_ALateJoinersCopyFallsAndFreezesToo_AndEveryCopyIsRemovedWithTheMasters()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);
        ZombieShots.Hit(victim, BodyIndex.UpperTorso, 44);
        ZombieShots.Hit(copy, BodyIndex.UpperTorso, 44);
        rig.Until("the master's corpse and the guest's freeze", () => Frozen(victim) && Frozen(copy), frames: 60 * 6);
        Assert.True(Frozen(victim) && Frozen(copy), "both copies lie frozen");

        var late = rig.Player("late");
        rig.EnterLevel(late, Level, create: false);
        rig.Until("the late joiner has the zombie", () => RoomZombies.CopyOf(late, victim) is not null, frames: 120);
        // The reference is kept because the last checks look at this copy after it has been
        // destroyed.
        var lateCopy = RoomZombies.CopyOf(late, victim)!;
        rig.Until("the late joiner's copy falls and freezes", () => lateCopy.ragdollControl!.dead && Frozen(lateCopy), frames: 60 * 6);
        Assert.True(lateCopy.isDead && Frozen(lateCopy), "the late joiner's dead lies frozen");

        // The master's corpse gets up to 1200 frames to go, the copies only 120 after that, so
        // they must follow its removal closely.
        rig.Until("the master removes its corpse", () => victim.Entity.IsDestroyed, frames: 60 * 20);
        rig.Until("every copy goes with it", () => copy.Entity.IsDestroyed && lateCopy.Entity.IsDestroyed, frames: 60 * 2);
        Assert.True(copy.Entity.IsDestroyed && lateCopy.Entity.IsDestroyed, "no copy is left lying");
        Assert.All(new[] { master, guest, late }, g => Assert.False(g.World.Log.HasFaults, string.Join("\n", g.World.Log.Faults)));
    }

    [Fact]
    public void AGuestsKill_KillsTheMastersCopy_AndARepeatedDeathCallChangesNothing()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);

        // The master's zombie is never shot here, so its death can only have come from the guest.
        ZombieShots.Hit(copy, BodyIndex.Head, ZombieWeaponHits.Kill);
        rig.Until("the master's copy dies", () => victim.isDead, frames: 60);
        using (guest.World.Enter())
        {
            // Both repeats reach a zombie that is already dead on both clients, one as a plain
            // call and one as a buffered call; the frag counts must stay at 1.
            copy.pView!.Call(nameof(ZombieManager.RPC_SetDead), CallTarget.All);
            copy.pView.CallBuffered(nameof(ZombieManager.RPC_SetDead), CallTarget.All);
        }

        Steps(30);
        Assert.Equal(1, Frags(master));
        Assert.Equal(1, Frags(guest));
        // The guest shot the head, yet the master's zombie keeps head and hand: the death crossed
        // without the injury.
        Assert.False(victim.LeftPalm_Phys!.ActiveSelf);
        Assert.True(victim.head_Skin!.GetComponent<Platform.Rendering.MeshRenderer>()!.Visible, "the master's copy kept its head");
        Assert.All(new[] { master, guest }, g => Assert.False(g.World.Log.HasFaults, string.Join("\n", g.World.Log.Faults)));
    }

    [Fact]
    public void TheMastersDeathCall_ReachesTheGuestOnce_AndTheGuestsCopyPassesNoWordBack()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);
        // The counters sit on the zombies' own entities and are added before the shot, so they
        // hear the first death call too.
        var heardByMaster = In(master, () => victim.Entity.AddComponent(new DeathCalls()));
        var heardByGuest = In(guest, () => copy.Entity.AddComponent(new DeathCalls()));

        ZombieShots.Hit(victim, BodyIndex.UpperTorso, ZombieWeaponHits.Kill);
        Steps(30);
        Assert.True(copy.isDead && copy.ragdollControl!.dead, "the guest's copy died and fell");
        Assert.Equal(1, heardByGuest.Count);

        // The master's own call runs at once on the master; a copy that echoed it would be heard a second time.
        Assert.Equal(1, heardByMaster.Count);
        Assert.Equal(1, Frags(guest));
    }

    [Fact]
    public void ADeathCallForAViewNoOneHas_IsDropped_AndKillsNothing()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, _) = RoomZombies.OnBoth(rig, master, guest);
        using (guest.World.Enter())
        {
            var stranger = guest.World.Scenes.Active.CreateEntity("stranger");
            // The offset moves the id away from the victim's to one no client has registered, so
            // the server finds no view to pass the call to.
            var view = stranger.AddComponent(new NetView { ViewId = victim.pView!.ViewId + 777 });
            view.Call(nameof(ZombieManager.RPC_SetDead), CallTarget.All);
        }

        Steps(30);
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains("RPC_SetDead on unknown view", StringComparison.Ordinal));
        Assert.All(RoomZombies.Of(master), z => Assert.False(z.isDead));
        Assert.Equal(0, Frags(master));
        Assert.False(master.World.Log.HasFaults, string.Join("\n", master.World.Log.Faults));
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
        }
    }

    private static T In<T>(GameWorld game, Func<T> act)
    {
        using (game.World.Enter())
        {
            return act();
        }
    }

    /// <summary>
    /// All is true for an empty sequence, so a zombie with no falling bodies would count as frozen;
    /// the late joiner's wait therefore asks for ragdollControl.dead as well.
    /// </summary>
    private static bool Frozen(ZombieManager zombie) => ZombieShots.Falling(zombie).All(b => b.IsFrozen);

    /// <summary>
    /// The counter is a static member, so the client's world must be entered first for the value to
    /// be that client's own.
    /// </summary>
    private static int Frags(GameWorld game)
    {
        using (game.World.Enter())
        {
            return HUDProcessing.i_frags_zombies;
        }
    }
}
