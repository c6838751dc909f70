using System.Diagnostics;
using System.Numerics;
using Sectorfall.Tests.Shared;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class ZombieReplicationTests : IDisposable
{
    private const string Level = "map_survive";

    /// <summary>
    /// Metres a copy may stand from the master's zombie: it trails by the time the update travelled (a frame or two
    /// here, under 0.1 m at the sprint), and what its own steering did differently since the last update.
    /// </summary>
    private const float CopyTolerance = 0.5f;

    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void OnlyTheRoomMasterSpawns_AndTheGuestSeesTheSameZombiesInTheSameState()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        rig.Until("zombies on both clients", () => Zombies(master).Count >= 2 && Zombies(guest).Count == Zombies(master).Count, frames: 60 * 40);
        rig.Until("the zombies walk", () => Zombies(master).Any(z => z.animator!.GetFloat(ZombieParameters.Speed) > 0.5f), frames: 60 * 30);
        for (var i = 0; i < 30; i++)
        {
            rig.Step();
        }

        Assert.Contains("Not master, no zombie spawning", guest.Lines.Messages);
        Assert.DoesNotContain("Not master, no zombie spawning", master.Lines.Messages);
        using (guest.World.Enter())
        {
            Assert.All(guest.World.Scenes.Active.FindComponents<ZSpawner>(), s => Assert.Equal(0, s.spawnedByThis));
        }

        foreach (var copy in Zombies(guest))
        {
            var original = Zombies(master).Single(z => z.pView!.ViewId == copy.pView!.ViewId);
            Assert.Equal(original.Entity.Name, copy.Entity.Name);
            Assert.Equal(original.AnimVariant, copy.AnimVariant);
            Assert.Same(copy.animVariants[copy.AnimVariant], copy.animator!.Setup);
            StreamPrecision.Close(original.animator!.Speed, copy.animator.Speed);
            StreamPrecision.Close(original.animator.GetFloat(ZombieParameters.Speed), copy.animator.GetFloat(ZombieParameters.Speed));
            Assert.Equal(original.animator.GetBool(ZombieParameters.IsAware), copy.animator.GetBool(ZombieParameters.IsAware));
            Assert.True(Vector3.Distance(original.animator.Entity.Transform.Position, copy.syncData.pos) < 0.5f,
                $"{copy.syncData.pos} is where the master's zombie was lately, {original.animator.Entity.Transform.Position}");
        }
    }

    [Fact]
    public void AZombieKilledOnTheRoomMaster_IsRemovedEverywhere()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        rig.Until("a zombie on both clients", () => Zombies(master).Count >= 1 && Zombies(guest).Count >= 1, frames: 60 * 40);
        var victim = Zombies(master)[0];
        var copy = Zombies(guest).Single(z => z.pView!.ViewId == victim.pView!.ViewId);
        ZombieShots.Hit(victim, BodyIndex.UpperTorso, ZombieWeaponHits.Kill);

        rig.Until("the corpse is gone on both clients", () => victim.Entity.IsDestroyed && copy.Entity.IsDestroyed, frames: 60 * 30);
        using (master.World.Enter())
        {
            // Every zombie created counted one up and every corpse removed one down.
            Assert.Equal(Zombies(master).Count, ZSpawner.zombiesTotalOnScene);
        }
    }

    [Fact]
    public void AGuestsCopyOfASprintingZombie_RunsAsFastAsTheMastersZombie()
    {
        var (master, guest) = TwoPlayersInALevel();
        rig.Until("a zombie on both clients", () => Zombies(master).Count >= 1 && Zombies(guest).Count >= 1, frames: 60 * 40);
        foreach (var zombie in Zombies(master))
        {
            zombie.isFastZombie = true;
        }

        rig.Until("a zombie sprints on the master", () => Zombies(master).Any(Sprints), frames: 60 * 30);
        var sprinter = Zombies(master).First(Sprints);
        var copy = CopyOf(guest, sprinter);
        rig.Until("the guest's copy sprints", () => copy.animator!.GetBool(ZombieParameters.Sprint), frames: 30);

        // The copy reaches the sprint in well under half a second (it speeds up at 6 m/s²); a copy left at the
        // walking pace never passes 0.9 m/s.
        rig.Until("the guest's copy runs", () => copy.navAgent!.Velocity.Length() > 0.8f * sprinter.navAgent!.Speed, frames: 30);
        Assert.Equal(sprinter.navAgent!.Speed, copy.navAgent!.Speed);
    }

    [Fact]
    public void EveryClient_SeesTheZombiesWhereTheRoomMasterHasThem_ALateJoinerToo()
    {
        var (master, guest) = TwoPlayersInALevel();
        rig.Until("zombies on both clients", () => Zombies(master).Count >= 2 && Zombies(guest).Count == Zombies(master).Count, frames: 60 * 40);
        rig.Until("the zombies walk", () => Zombies(master).Any(z => z.animator!.GetFloat(ZombieParameters.Speed) > 0.5f), frames: 60 * 30);
        RunSeconds(5f);

        var late = rig.Player("late");
        rig.EnterLevel(late, Level, create: false);
        // Every client gets a character more, the late joiner's, whose feet must keep still too.
        rig.Until("the others have the late joiner's character", () =>
            new[] { master, guest }.All(g => g.World.Scenes.Active.FindAllWithTag("Player").Count == 3));
        StillFeet.In(master, guest, late);
        UntilWalkable(late);
        rig.Until("the late joiner has every zombie", () => Zombies(master).All(z => HasCopy(late, z)), frames: 60 * 5);

        // A few seconds of chasing, then every copy is measured against the master's zombie for two seconds.
        RunSeconds(6f);
        var (furthest, mostTurned) = (0f, 0f);
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Step();
            // A zombie the master has only just released may not have reached every client yet.
            foreach (var original in Zombies(master).Where(z => HasCopy(late, z) && HasCopy(guest, z)))
            {
                foreach (var client in new[] { guest, late })
                {
                    var copy = CopyOf(client, original).animator!.Entity.Transform;
                    var there = original.animator!.Entity.Transform;
                    furthest = Math.Max(furthest, Vector3.Distance(there.Position, copy.Position));
                    mostTurned = Math.Max(mostTurned, GameMath.Angle(there.Rotation, copy.Rotation));
                }
            }
        }

        Assert.True(furthest < CopyTolerance, $"A copy stood {furthest:0.00} m from the master's zombie.");
        Assert.True(mostTurned < 10f, $"A copy faced {mostTurned:0} degrees away from the master's zombie.");
    }

    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(1.5f, true)]
    public void ACopyPushedOffThePlace_DriftsBack_ButJumpsBackFromFarOff(float shareOfSnapDistance, bool jumps)
    {
        var (master, guest) = TwoPlayersInALevel();
        rig.Until("a zombie on both clients", () => Zombies(master).Count >= 1 && Zombies(guest).Count >= 1, frames: 60 * 40);
        RunSeconds(2f);

        // The master may have placed another zombie in those seconds that the guest has not heard of yet.
        var original = Zombies(master).First(z => HasCopy(guest, z));
        var copy = CopyOf(guest, original);
        var push = shareOfSnapDistance * StreamedPoseCorrection.SnapDistance;
        using (guest.World.Enter())
        {
            copy.animator!.Entity.Transform.Position += new Vector3(push, 0f, 0f);
        }

        var (apart, largestStep) = (push, 0f);
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Step();
            var now = Vector3.Distance(Position(original), Position(copy));
            largestStep = Math.Max(largestStep, apart - now);
            apart = now;
        }

        Assert.True(apart < 0.25f, $"The copy is still {apart:0.00} m off after a second.");
        if (jumps)
        {
            Assert.True(largestStep > 0.9f * push, $"The copy came back at most {largestStep:0.00} m in a frame from {push} m off.");
        }
        else
        {
            Assert.True(largestStep < 0.2f * push, $"The copy jumped {largestStep:0.00} m in a frame from {push} m off.");
        }
    }

    private static List<ZombieManager> Zombies(GameWorld game) => game.World.Scenes.Active.FindComponents<ZombieManager>();

    private static ZombieManager CopyOf(GameWorld game, ZombieManager original) =>
        Zombies(game).Single(z => z.pView!.ViewId == original.pView!.ViewId);

    private static bool HasCopy(GameWorld game, ZombieManager original) =>
        Zombies(game).Any(z => z.pView!.ViewId == original.pView!.ViewId);

    private static Vector3 Position(ZombieManager zombie) => zombie.animator!.Entity.Transform.Position;

    /// <summary>Sprinting at speed, and far enough from its target to go on for the next seconds.</summary>
    private static bool Sprints(ZombieManager zombie) =>
        zombie.isSprint && zombie.navAgent!.Velocity.Length() > 2f && zombie.GetComponent<ZombieBehaviourAction>()!.distanceToPlayer > 8f;

    private void RunSeconds(float seconds)
    {
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            rig.Step();
        }
    }

    /// <summary>
    /// Zombies stand still on a client until its walkable area is built, in the background, so the time it takes varies
    /// with the machine's load (in a full parallel test run, well beyond any fixed count of the rig's quick frames):
    /// the rig steps on meanwhile, so that no connection times out, for at most a minute of the clock.
    /// </summary>
    private void UntilWalkable(params GameWorld[] games)
    {
        var waited = Stopwatch.StartNew();
        while (!Walkable(games) && waited.Elapsed < TimeSpan.FromMinutes(1))
        {
            rig.Step();
        }

        rig.Until("navigation has the walkable area", () => Walkable(games), frames: 1);
    }

    private static bool Walkable(GameWorld[] games) => games.All(g => g.World.Get<NavigationSystem>().Mesh is not null);

    /// <summary>The shared two-player set-up with the players' feet still, then both walkable areas in navigation.</summary>
    private (GameWorld Master, GameWorld Guest) TwoPlayersInALevel()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        StillFeet.In(master, guest);
        UntilWalkable(master, guest);
        return (master, guest);
    }
}
