/*
 * Plays levels and checks what ZSpawner places in them: how many zombies, how soon, of which
 * kinds, and when it stops and starts again. Where the player stands decides which spawners work,
 * so a test picks a level, a sector and often a position, lets time run and reads the outcome. The
 * counters on ZSpawner look static but belong to the world that is entered, so they are reached
 * through level.In, a step or World.Enter. The barrier test needs no level and drives
 * ZSpawnerBarrier by hand.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class ZSpawnerTests
{
    // map1 sector 0: spawners of limits 8, 10 and 12 at (-47, 0, 2), (25, 0, 4), (55, 0, 2); map_survive sector 0: two
    // spawners without limits at the ends, out of reach of the middle, and two of limit 12 beside it, which share the
    // ten zombies alive at once.
    [Theory]
    [InlineData("map1", 0, -20f, 30, new[] { 8, 0, 0 })]
    [InlineData("map_survive", 0, 0f, 24, new[] { 0, 0, 5, 5 })]
    public void Spawners_FillToTheirLimits_WithinTheLevelsCap(string location, int sector, float playerX, int goal, int[] createdBySpawner)
    {
        using var level = new ZombieLevel(location, sector, new Vector3(playerX, 0f, 0f));
        StillFeet.In(level.Game);

        level.Run(150f);

        // The goal adds up the limits, not the zombies made: 8 + 10 + 12 = 30 in map1, though 8
        // appear, and 12 + 12 = 24 in map_survive, where the spawners without limits add nothing.
        Assert.Equal(goal, level.In(() => ZSpawner.zombiesGoal));
        Assert.Equal(createdBySpawner, level.Spawners.Select(s => s.spawnedByThis));
        Assert.Equal(createdBySpawner.Sum(), level.Zombies.Count);
        Assert.Equal(createdBySpawner.Sum(), level.In(() => ZSpawner.zSpawned));
        Assert.Equal(createdBySpawner.Sum(), level.In(() => ZSpawner.zombiesTotalOnScene));
    }

    // The base behind the shoulder, the road to the lab (every zombie fast) and a side-view road.
    [Theory]
    [InlineData("map1", 1)]
    [InlineData("map3", 1)]
    [InlineData("map1", 0)]
    public void TheFirstZombies_ReachAPlayerWhoStaysAtTheStart_WithinFifteenSeconds(string location, int sector)
    {
        using var level = new ZombieLevel(location, sector);
        var start = level.Player.Transform.Position;

        // The wait allows 60 * 15 = 900 frames, fifteen seconds at 60 frames a second.
        level.Game.Steps.WaitUntil("a zombie attacks the player", () => level.Zombies.Any(z => z.isAttacking), frames: 60 * 15);

        // Had the player been moved towards the zombies, the wait above could have ended early and
        // proved nothing.
        Assert.True(Vector3.Distance(start, level.Player.Transform.Position) < 0.5f, "the player stayed at the start");
    }

    [Fact]
    public void AFullLevel_SpawnsNoMore_UntilACorpseIsRemoved()
    {
        using var level = new ZombieLevel("map1", 0, new Vector3(-20f, 0f, 0f));
        // Filled in by the step that kills the zombie, so only the steps after that one may rely
        // on it.
        ZombieManager? first = null;
        level.Steps
            .WaitUntil("the first zombie", () => level.Zombies.Count == 1, frames: 3000)
            .Do("the level is full", () => ZSpawner.zombiesTotalOnScene = ZSpawner.MostOnScene + 1);
        level.Run(30f);
        // The counter was set by hand to MostOnScene + 1 with one zombie standing. Removing its
        // corpse takes one off, leaving exactly MostOnScene, and at that value a spawner places
        // again.
        level.Steps
            .Check("no second zombie while full", () => level.Zombies.Count == 1)
            .Do("the zombie dies", () => ZombieShots.Hit(first = level.Zombies[0], BodyIndex.UpperTorso, ZombieWeaponHits.Kill))
            .WaitUntil("the corpse is gone", () => first!.Entity.IsDestroyed, frames: 60 * 30)
            .Check("its slot is free", () => ZSpawner.zombiesTotalOnScene == ZSpawner.MostOnScene)
            .WaitUntil("another zombie", () => level.Zombies.Count == 1 && level.Zombies[0] != first, frames: 60 * 10);
    }

    /// <summary>
    /// A spawner at its limit waits on for good between its checks: the zombie it placed last must not live on in it
    /// once its corpse is removed.
    /// </summary>
    [Fact]
    public void TheZombieASpawnerPlacedLast_IsCollected_OnceItsCorpseIsRemoved()
    {
        using var level = new ZombieLevel("map1", 0, new Vector3(-20f, 0f, 0f));
        // The helper hands back a weak reference only, so this method holds nothing that would
        // keep the zombie alive.
        var placed = PlaceOneAndKillIt(level);
        level.Run(1f);

        // The level is still running here, so its spawner exists and a reference left in it would
        // keep the target from being collected.
        Assert.True(Collected.IsGone(placed), "the spawner still keeps the zombie it placed last");
    }

    /// <summary>The first spawner places its first zombie and no more; the zombie walks off, dies and is carried away.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Entity> PlaceOneAndKillIt(ZombieLevel level)
    {
        // NoInlining keeps the zombie, its transform and the lambdas that capture them in this
        // method's own frame. Inlined into the test, those locals could outlive the call and hold
        // the zombie themselves.
        level.Steps.WaitUntil("the first zombie", () => level.Zombies.Count == 1, frames: 3000);
        var zombie = level.Zombies[0];
        var walker = zombie.Entity.GetComponentInChildren<NavAgent>()!.Transform;
        // One zombie exists, so exactly one spawner has a count of 1; Single fails if that does
        // not hold.
        var spawner = level.Spawners.Single(s => s.spawnedByThis == 1);
        // The limit now equals what the spawner has placed, so no later zombie can take this one's
        // place as the last.
        spawner.spawnLimit = 1;
        level.Steps
            .WaitUntil("the zombie walks off", () => Vector3.Distance(walker.Position, spawner.Transform.Position) > 4f, frames: 60 * 30)
            .RunFor("the spawner sees it clear", 1f)
            .Do("the zombie dies", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, ZombieWeaponHits.Kill))
            .WaitUntil("the corpse is gone", () => zombie.Entity.IsDestroyed, frames: 60 * 30);
        // The entity tracked is the one that carries the NavAgent, found among the zombie and its
        // children.
        return new WeakReference<Entity>(walker.Entity);
    }

    [Fact]
    public void TheCounters_AreOnePerWorld_AndStartOverWithEachLevel()
    {
        using var a = new ZombieLevel("map1", 0, new Vector3(-54f, 0f, 0f));
        using var b = new GameWorld();
        using (b.World.Enter())
        {
            // Values the level in the other world does not reach by itself, so a shared counter
            // would show up in either world.
            ZSpawner.zombiesTotalOnScene = 7;
            ZSpawner.zombiesGoal = 3;
        }

        Assert.Equal(0, a.In(() => ZSpawner.zombiesTotalOnScene));
        a.Run(1f);
        Assert.Equal(30, a.In(() => ZSpawner.zombiesGoal));

        // A leftover for the reload to clear: the count must go from 5 to 0, and the goal must be
        // 30 again, not 30 + 30 = 60.
        a.In(() => ZSpawner.zombiesTotalOnScene = 5);
        var rooms = a.World.Get<Platform.Rooms.RoomService>();
        a.In(() => a.World.Scenes.Load("map1"));
        a.Run(1f);
        Assert.Equal(0, a.In(() => ZSpawner.zombiesTotalOnScene));
        Assert.Equal(30, a.In(() => ZSpawner.zombiesGoal));
        using (b.World.Enter())
        {
            Assert.Equal(7, ZSpawner.zombiesTotalOnScene);
            Assert.Equal(3, ZSpawner.zombiesGoal);
        }

        // Loading the level again must not take the player out of the room.
        Assert.True(rooms.InRoom);
    }

    // map1 sector 0 has no fast zombies; in map3 sector 1 every zombie is fast.
    [Theory]
    [InlineData("map1", 0, -20f, 0f, false)]
    [InlineData("map3", 1, 0f, 5f, true)]
    public void FastZombies_ComeAsTheLevelsChanceSays(string location, int sector, float x, float z, bool fast)
    {
        using var level = new ZombieLevel(location, sector, new Vector3(x, 0f, z));

        level.Run(30f);

        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(level.Zombies.Count >= 2, $"{level.Zombies.Count} zombies");
        Assert.All(level.Zombies, zombie => Assert.Equal(fast, zombie.isFastZombie));
    }

    [Fact]
    public void ASpawner_NeverMakesTwoOfOneKindInARow()
    {
        using var level = new ZombieLevel("map1", 0, new Vector3(-20f, 0f, 0f));

        level.Run(60f);

        // From this position one spawner does the placing, so neighbours in the list are its
        // successive zombies, provided the list keeps spawning order. Names A, B, A, C give the
        // pairs A-B, B-A and B's successor A-C: a kind may return, but not directly.
        var kinds = level.Zombies.Select(z => z.Entity.Name).ToList();
        Assert.True(kinds.Count >= 4, $"{kinds.Count} zombies");
        Assert.All(kinds.Zip(kinds.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void ABotSpawner_MakesOneBotOnTheRoomMaster_AndNoZombies()
    {
        using var level = new ZombieLevel("map_template", 0, new Vector3(-40f, 0f, 0f));
        // A spawner made mid-level resets the level's kill goal; a limit of its own keeps the level from being won at once.
        level.In(() => level.World.Scenes.Active.CreateEntity("bot spawner").AddComponent(new ZSpawner { spawnHumanBot = true, alwaysVisible = true, spawnLimit = 10 }));

        level.Run(10f);

        // Bots carry the same tag as the player, who has to be left out.
        var bots = level.World.Scenes.Active.FindAllWithTag("Player").Where(p => p != level.Player).ToList();
        var bot = Assert.Single(bots);
        Assert.Matches("^Mult_MainPlayerLocal_[MF]$", bot.Name);
        Assert.True(bot.GetComponent<Sectorfall.Game.Player.ZPlayerInput>()!.isAI);
        // A bot does not count towards the spawner's own tally, which stays at 0.
        Assert.Equal(0, level.World.Scenes.Active.FindComponents<ZSpawner>().Single(s => s.spawnHumanBot).spawnedByThis);
    }

    [Fact]
    public void TheBarrier_GoesWithTheLastExpectedReport()
    {
        using var game = new GameWorld();
        using (game.World.Enter())
        {
            // The field counts down the reports still expected: 2, then 1 with the barrier
            // standing, then 0 and the barrier is switched off.
            var barrier = game.World.Scenes.Active.CreateEntity("barrier").AddComponent(new ZSpawnerBarrier { spawnersTotalEmpty = 2 });
            barrier.SpawnerEmptiedReport();
            Assert.True(barrier.Entity.ActiveSelf);
            barrier.SpawnerEmptiedReport();
            Assert.False(barrier.Entity.ActiveSelf);
            Assert.Equal(0, barrier.spawnersTotalEmpty);
        }

        // Single also fails on a second message, so the barrier must be taken down just once.
        Assert.Single(game.Lines.Messages, m => m == "Disable barrier");
    }
}
