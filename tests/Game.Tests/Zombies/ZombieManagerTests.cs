/*
 * Checks a single zombie's decisions in a small game world: sprint and attack by distance,
 * movement state and voice, radar entries, chasing, fear and walking to gunfire. A test makes the
 * zombie, sets distances, flags or a target, usually runs the world for some game seconds, then
 * reads the animator's parameters, the manager's fields or the navigation destination. Game time
 * moves only through RunFor, so the run lengths decide which periodic updates have happened before
 * the asserts.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class ZombieManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so zombies, targets and radar
    /// entries don't carry over between cases.
    /// </summary>
    private readonly GameWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Starting and ending an attack use different distances: 1.6 m starts one and 1.7 m does not,
    /// yet once started it holds at 1.85 m and ends by 1.95 m. Sprinting needs a fast zombie and
    /// has a near limit too: 40 m starts it, 2.5 m stops it.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 40f }, true, false)]
    [InlineData(false, new[] { 40f }, false, false)]
    [InlineData(true, new[] { 60f }, false, false)]
    [InlineData(true, new[] { 40f, 2.5f }, false, false)]
    [InlineData(false, new[] { 1.7f }, false, false)]
    [InlineData(false, new[] { 1.6f }, false, true)]
    [InlineData(true, new[] { 1.6f, 1.85f }, false, true)]
    [InlineData(false, new[] { 1.6f, 1.95f }, false, false)]
    public void TheOwner_SprintsAndAttacks_ByDistance(bool fast, float[] distances, bool sprint, bool attack)
    {
        var zombie = Make();
        zombie.isFastZombie = fast;

        // The distances go in one after another with no frame between them, so a later one is
        // judged against the state the earlier one left.
        foreach (var distance in distances)
        {
            zombie.SetDistance(distance, null);
        }

        Assert.Equal(sprint, zombie.animator!.GetBool(ZombieParameters.Sprint));
        Assert.Equal(sprint, zombie.isSprint);
        Assert.Equal(attack, zombie.animator.GetBool(ZombieParameters.Attack));
        Assert.Equal(attack, zombie.isAttacking);
    }

    [Fact]
    public void ABurningZombie_NeverAttacks_AndOnlyBurningSoundsPlay()
    {
        var zombie = Make();
        zombie.notOnFire = false;

        // At 1 m a zombie that isn't burning would attack, so only the fire can hold this one
        // back.
        zombie.SetDistance(1f, null);
        game.World.RunFor(0.2f);

        Assert.False(zombie.animator!.GetBool(ZombieParameters.Attack));
        Assert.Contains(zombie.currentSound!.Clip, zombie.onFireSFX);
    }

    [Fact]
    public void TheMovementState_FollowsTheAnimation_AndTheVoiceFollowsTheState()
    {
        var zombie = Make();
        game.World.RunFor(0.1f);
        Assert.Equal(ZombieState.idle, zombie.zState);
        Assert.Contains(zombie.currentSound!.Clip, zombie.idleSFX);

        zombie.animator!.SetFloat(ZombieParameters.Speed, 1f);
        game.World.RunFor(0.1f);
        Assert.Equal(ZombieState.walking, zombie.zState);

        zombie.isFastZombie = true;
        // 20 m lies inside the sprint band of a fast zombie, which replaces the walking state set
        // through Speed.
        zombie.SetDistance(20f, null);
        game.World.RunFor(0.1f);
        Assert.Equal(ZombieState.sprint, zombie.zState);
        Assert.Contains(zombie.currentSound.Clip, zombie.rageSFX);
    }

    [Fact]
    public void ALivingZombie_ReportsToTheRadarTwiceASecond_AndLeavesItWhenDead()
    {
        var zombie = Make();
        game.World.RunFor(0.1f);
        Assert.Single(radarProcessing.ZombiesIn(game.World));

        zombie.animator!.Entity.Transform.Position = new Vector3(3f, 0f, 4f);
        // 0.6 s is longer than the half second between reports, so at least one report falls after
        // the move.
        game.World.RunFor(0.6f);
        Assert.Equal(new Vector3(3f, 0f, 4f), radarProcessing.ZombiesIn(game.World).Single().Value);

        zombie.isDead = true;
        game.World.RunFor(0.6f);
        Assert.Empty(radarProcessing.ZombiesIn(game.World));
    }

    [Fact]
    public void ALivingZombie_LeavesTheRadar_WhenItsEntityGoes()
    {
        var zombie = Make();
        game.World.RunFor(0.1f);
        Assert.Single(radarProcessing.ZombiesIn(game.World));

        game.World.Destroy(zombie.Entity);
        // The entry must go with the entity: isDead stays false here, and 0.1 s is too short to
        // wait for the next regular report.
        game.World.RunFor(0.1f);

        Assert.Empty(radarProcessing.ZombiesIn(game.World));
    }

    // The zombie stands at the origin facing +Z; a target is chased within 50 m anywhere, within 100 m when it
    // is seen in front, never beyond.
    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(0f, -30f, true)]
    [InlineData(0f, 50f, true)]
    [InlineData(0f, 70f, true)]
    [InlineData(0f, -70f, false)]
    [InlineData(70f, 0f, true)]
    [InlineData(0f, 120f, false)]
    public void AZombie_ChasesATarget_ByDistanceAndSight(float x, float z, bool chased)
    {
        var zombie = Make();
        // A target at (70, 0, 0) is exactly 90 degrees to the side and still counts as seen, while
        // one 70 m behind does not.
        AddTarget(new Vector3(x, 0f, z));

        game.World.RunFor(3.7f);

        var behaviour = zombie.GetComponent<ZombieBehaviourAction>()!;
        Assert.Equal(chased ? 1f : 0f, zombie.animator!.GetFloat(ZombieParameters.Speed));
        Assert.Equal(chased, behaviour.navAgent!.Destination == new Vector3(x, 0f, z));
    }

    [Fact]
    public void WithFear_AZombieWalksFiveMetresAwayFromItsTarget_AndChasesAgainAfterwards()
    {
        var zombie = Make();
        AddTarget(new Vector3(0f, 0f, 20f));
        using (game.World.Enter())
        {
            ZombieBehaviourAction.isFear = true;
        }

        game.World.RunFor(3.7f);
        var behaviour = zombie.GetComponent<ZombieBehaviourAction>()!;
        var eyes = behaviour.forwardSource!.Transform.Position;
        var away = behaviour.navAgent!.Destination;
        Assert.Equal(5f, Vector3.Distance(eyes, away), 2);
        // The distance alone would accept any direction. With the target on +Z, at least 4.9 of
        // the 5 m must point to -Z, which leaves under 1 m for drift sideways or in height.
        Assert.True(away.Z < eyes.Z - 4.9f, $"{away} lies behind the eyes at {eyes}");

        using (game.World.Enter())
        {
            ZombieBehaviourAction.isFear = false;
        }

        game.World.RunFor(0.6f);
        Assert.Equal(new Vector3(0f, 0f, 20f), behaviour.navAgent.Destination);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AZombieOutOfSight_WalksToAShotFiredAfterItSettled_ButNotToAnOlderOne(bool shotAfterBirth)
    {
        var shotAt = new Vector3(10f, 0f, 10f);
        using (game.World.Enter())
        {
            ZombieBehaviourAction.lastShootPlace = shotAt;
            ZombieBehaviourAction.lastShootTime = game.World.Time.RealTimeSinceStartup;
        }

        // The gap makes the first shot clearly older than the zombie.
        game.World.RunFor(0.5f);
        var zombie = Make();
        // 150 m is beyond the 100 m sight limit, so no chase can set the destination instead of
        // the shot.
        AddTarget(new Vector3(0f, 0f, 150f));
        game.World.RunFor(3.7f);
        if (shotAfterBirth)
        {
            using (game.World.Enter())
            {
                // The place is the same as before and only the time is newer, so the shot's age
                // alone separates the two cases.
                ZombieBehaviourAction.lastShootPlace = shotAt;
                ZombieBehaviourAction.lastShootTime = game.World.Time.RealTimeSinceStartup;
            }
        }

        game.World.RunFor(0.6f);

        var behaviour = zombie.GetComponent<ZombieBehaviourAction>()!;
        Assert.Equal(shotAfterBirth, behaviour.pathToShootTriggered);
        Assert.Equal(shotAfterBirth ? 1f : 0f, zombie.animator!.GetFloat(ZombieParameters.Speed));
        Assert.Equal(shotAfterBirth, behaviour.navAgent!.Destination == shotAt);
    }

    /// <summary>
    /// The position is the target's feet: a capsule 1.8 m high centred at 0.9 m reaches from there
    /// up to 1.8 m.
    /// </summary>
    private void AddTarget(Vector3 at)
    {
        using (game.World.Enter())
        {
            var target = game.World.Scenes.Active.CreateEntity("target");
            target.Tag = "Player";
            target.Layer = GameLayers.Player;
            target.Transform.Position = at;
            target.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        }
    }

    /// <summary>
    /// Returns before a frame has run; the animator can already be used, but sounds, radar entries
    /// and behaviour need a RunFor first.
    /// </summary>
    private ZombieManager Make()
    {
        using (game.World.Enter())
        {
            return game.World.Scenes.Active.Instantiate("ZMan_mult_mob", Vector3.Zero, Quaternion.Identity)!.GetComponent<ZombieManager>()!;
        }
    }
}
