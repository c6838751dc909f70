/*
 * Hurts, heals and kills one local character and checks health, armour, animation, blood and
 * alarms against exact numbers. The constructor prepares a quiet level for each test: spawners
 * off, a bare entity as striker, and the character's AttackHandler in hand. Bullets and grenades
 * take effect within the call, so their results are read at once, while strikes, animations and
 * the dead zone's count need time and go through the rig's step chain. Set and Hit enter the world
 * before they touch it. Unless a test changes them, health and armour start at 100.
 */
using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Player;

/// <summary>
/// The local character's health and armour in a level played alone, with the level's spawners switched off so that
/// only the test hurts it: bullets by weapon code through the armour, zombie strikes one at a time, grenades once,
/// loot, the dead zone, the red overlay, and death for good.
/// </summary>
public sealed class AttackHandlerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each case gets
    /// its own level and no damage carries over.
    /// </summary>
    private readonly PlayerRig rig = new("map_template", 0);
    private readonly AttackHandler health;
    /// <summary>
    /// A plain entity is enough to strike with: the handler is given it as the source of the blow,
    /// and the character later turns towards its position.
    /// </summary>
    private readonly Entity striker;

    public AttackHandlerTests()
    {
        using (rig.World.Enter())
        {
            // Switching off the spawners' entities keeps zombies from arriving in the middle of a
            // test and upsetting the exact numbers.
            foreach (var spawner in rig.World.Scenes.Active.FindComponents<ZSpawner>())
            {
                spawner.Entity.SetActive(false);
            }

            striker = rig.World.Scenes.Active.CreateEntity("striker");
            // The striker stands 1.2 m away along the world's Z axis, a fixed direction for the
            // test that checks which way the character turns.
            striker.Transform.Position = rig.Position + new Vector3(0f, 0f, 1.2f);
        }

        // Guards the premise of all the tests: switching off a spawner would not remove a zombie
        // that was already there.
        Assert.Empty(rig.World.Scenes.Active.FindComponents<ZombieManager>());
        health = rig.Character.GetComponent<AttackHandler>()!;
    }

    public void Dispose() => rig.Dispose();

    // Armour from 50 takes all of a bullet, above 10 armour and health share it halved, else health takes it whole.
    [Theory]
    [InlineData(60f, 50, 1f, 0f, 100f)]
    [InlineData(30f, 44, 1f, 22.5f, 92.5f)]
    [InlineData(100f, 38, 1f, 95f, 100f)]
    [InlineData(50f, 380, 1f, 43f, 100f)]
    [InlineData(11f, 440, 1f, 6f, 95f)]
    [InlineData(10f, 442, 1f, 0f, 96f)]
    [InlineData(5f, 556, 1f, 0f, 98f)]
    [InlineData(0f, 441, 1f, 0f, 99f)]
    [InlineData(0f, 666, 1f, 0f, 99f)]
    [InlineData(0f, 12345, 1f, 0f, 99f)]
    [InlineData(20f, 99, 0.5f, 0f, 25f)]
    [InlineData(0f, 99, 10f, 0f, 48f)]
    [InlineData(100f, 1000, 1f, 0f, 100f)]
    [InlineData(0f, 1000, 1f, 0f, 0f)]
    public void ABullet_HurtsByItsCode_ThroughTheArmour(float armour, int code, float distance, float armourAfter, float healthAfter)
    {
        // Code 44 costs 15: at armour 30 each side loses 7.5. Armour of 10 or less is wiped out
        // even by a weaker bullet, and health still takes it whole, so code 442 turns 10 and 100
        // into 0 and 96. Damage beyond full armour does not spill over: code 1000 empties 100
        // armour and leaves health at 100. Unlisted codes such as 12345 cost 1.
        Set(armour);
        var dead = Hit(code, distance);

        Assert.Equal((armourAfter, healthAfter), (health.armor, health.hp));
        // The call must return true exactly when the shot brings health to zero.
        Assert.Equal(healthAfter == 0f, dead);
        Assert.Equal(healthAfter == 0f, health.isDead);
    }

    // Which of the four spurts a code may spray (the sniper's also sprays the exit spurt); each goes after a few seconds.
    [Theory]
    [InlineData(38, new[] { "BloodSpurt1" })]
    [InlineData(556, new[] { "BloodSpurt1" })]
    [InlineData(380, new[] { "BloodSpurt1", "BloodSpurt2" })]
    [InlineData(44, new[] { "BloodSpurt2", "BloodSpurt3" })]
    [InlineData(442, new[] { "BloodSpurt2", "BloodSpurt3" })]
    [InlineData(50, new[] { "BloodSpurt3", "BloodExit" })]
    [InlineData(441, new[] { "BloodSpurt1" })]
    public void ABullet_SpraysTheBloodOfItsCode_ForAFewSeconds(int code, string[] allowed)
    {
        Hit(code, 1f);
        var sprayed = Bloods();

        // Some codes may pick between two spurts, so the test checks the count and membership of
        // the allowed set, not one fixed name.
        Assert.Equal(code == BulletDamage.SniperCode ? 2 : 1, sprayed.Count);
        Assert.All(sprayed, name => Assert.Contains(name, allowed));
        Assert.Equal(code == BulletDamage.SniperCode, sprayed.Contains("BloodExit"));
        // Waits for the longest-lived blood plus a tenth of a second, which covers the shorter
        // spurts too.
        rig.Game.Steps.RunFor("the blood is old", AttackHandler.LongBloodSeconds + 0.1f).Check("and gone", () => Bloods().Count == 0);
    }

    // A spurt taken out of play comes back for a later hit: the same whole burst at the new place, the scene no larger.
    [Fact]
    public void ALaterBullet_ShowsAWholeSpurtAgain_WhereItStrikes()
    {
        Hit(38, 1f);
        var first = Spurts().Single();
        rig.Game.Steps.RunFor("the first spurt is spent", AttackHandler.BloodSeconds + 0.1f).Check("and gone", () => Spurts().Count == 0);
        using (rig.World.Enter())
        {
            // Moving the character 2 m between the shots makes a spurt left at its old place fail
            // the distance check below.
            rig.Character.Transform.Position += new Vector3(2f, 0f, 0f);
        }

        Hit(38, 1f);
        // The particle count is read only after a frame has run, so that the burst can be emitted.
        rig.Game.Steps.RunFor("a frame", 1f / 60f);

        var again = Spurts().Single();
        var drops = again.GetComponent<ParticleSystem>()!;
        Assert.Same(first, again);
        // The count must equal the sum of the bursts: particles left from the first use would make
        // it larger, a burst that did not restart would make it smaller.
        Assert.Equal(drops.Bursts.Sum(b => b.Count), drops.ParticleCount);
        Assert.True(Vector3.Distance(rig.Character.FindDeep(HumanoidSkeleton.Chest)!.Transform.Position, again.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(100f, 80f, 100f)]
    [InlineData(50f, 30f, 100f)]
    [InlineData(30f, 15f, 95f)]
    [InlineData(10f, 0f, 80f)]
    public void AZombieStrike_HurtsByTheArmourLeft(float armour, float armourAfter, float healthAfter)
    {
        // A strike is worth 20. Armour of 50 or more takes it all; at 30 the armour loses 15 and
        // health 5; at 10 the armour is lost and health takes the full 20. The blow lands about
        // 0.1 s after the call, hence the wait of 0.2 s.
        Set(armour);
        rig.Game.Steps.Do("a zombie strikes", () => health.toGetHit(striker)).RunFor("the strike counts", 0.2f);

        Assert.Equal((armourAfter, healthAfter), (health.armor, health.hp));
    }

    [Fact]
    public void OfTwoStrikesASecondApart_OnlyTheFirstCounts_AndTheNextCountsOnceTheStrikeIsOver()
    {
        // The second strike comes at 1.0 s, while the first is still being handled, and is dropped
        // rather than queued. Armour therefore goes 100, 80, 60; a queued strike would have made
        // the last value 40.
        rig.Game.Steps
            .Do("a strike", () => health.toGetHit(striker))
            .RunFor("a second", 1f)
            .Do("a second strike", () => health.toGetHit(striker))
            .RunFor("a moment", 0.2f)
            .Check("only the first counted", () => health.armor == 80f && health.attackInProgress)
            .RunFor("the first strike is over (0.1 s and the recovery)", 1f)
            .Check("no strike is handled", () => !health.attackInProgress && !GunShootingBase.forbidShoot)
            .Do("a third strike", () => health.toGetHit(striker))
            .RunFor("a moment", 0.2f)
            .Check("the third counted", () => health.armor == 60f);
    }

    [Fact]
    public void AStrike_PlaysPainAndTheHitReaction_ThenTurnsToTheStrikerAndKicksBack()
    {
        var movement = rig.Movement;
        var animator = movement.anim!;
        // The checks follow one strike along its timeline: reeling at 0.15 s, free and turned at
        // 0.65 s, kicking at 0.8 s. The direction is compared on the ground plane, and a dot
        // product above 0.99 allows about 8 degrees of error.
        rig.Game.Steps
            .Do("a strike", () => health.toGetHit(striker))
            .Check("no shooting during the strike", () => GunShootingBase.forbidShoot)
            .Check("a cry of pain", () => health.hurtSounds.Contains(health.hurtSource!.Clip!) && health.hurtSource.IsPlaying)
            .RunFor("the reaction starts", 0.15f)
            .Check("the body reels and stands", () => animator.GetBool(PlayerParameters.IsHit1) && movement.isBusy && movement.inputMagnitude == 0f)
            .RunFor("the reaction ends", 0.5f)
            .Check("the body is free again", () => !animator.GetBool(PlayerParameters.IsHit1) && !movement.isBusy)
            .Check("it faces the striker", () => Vector3.Dot(movement.Transform.Forward, Vector3.Normalize((striker.Transform.Position - rig.Position) with { Y = 0f })) > 0.99f)
            .RunFor("the kick starts", 0.15f)
            .Check("it kicks back", () => animator.GetCurrentStateInfo(0).IsName(PlayerAnimation.Kick));
    }

    [Fact]
    public void TheHitVariant_NeverRepeatsTwiceInARow()
    {
        // With the recovery cut to 0.05 s, a strike ends about 0.15 s after it starts, so the 0.2
        // s in each round is enough for the next one to count.
        health.attackRelaxingTime = 0.05f;
        var variants = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // Health and armour are refilled each round, since forty strikes of 20 would otherwise
            // kill the character.
            rig.Game.Steps
                .Do("full health again", () => (health.hp, health.armor) = (100f, 100f))
                .Do("a strike", () => health.toGetHit(striker))
                .RunFor("the strike is over", 0.2f);
            variants.Add(rig.Movement.anim!.GetFloat(PlayerParameters.HitVariant));
        }

        // Pairs each variant with the one after it, so any immediate repeat shows up as an equal
        // pair.
        Assert.All(variants.Zip(variants.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([0f, 1f, 2f, 3f], variants.Distinct().Order());
    }

    [Fact]
    public void AGrenadeHalfAMetreFromTheBody_Deals150_AndASecondDealsNothing()
    {
        // With armour 20 the 150 is halved: 75 empties the armour and 75 leaves health at 25. A
        // second burst that counted would kill, so surviving it proves that it was ignored.
        Set(20f);
        var centre = rig.Character.FindDeep(HumanoidSkeleton.Hips)!.Transform.Position;
        rig.Game.Steps
            .Do("a grenade bursts", () => health.GrenadeExplosion(centre + new Vector3(0.5f, 0f, 0f)))
            .Check("150, halved by the armour between 10 and 50", () => (health.armor, health.hp) == (0f, 25f))
            .RunFor("later", 1f)
            .Do("a second grenade bursts", () => health.GrenadeExplosion(centre + new Vector3(0.5f, 0f, 0f)))
            .Check("nothing more", () => (health.armor, health.hp) == (0f, 25f) && !health.isDead);
    }

    [Fact]
    public void Pickups_HealAndArmour_UpTo100_AndLogThemselves()
    {
        Set(10f);
        // Both pickups overshoot on purpose: 80 + 50 and 10 + 500 must each stop at 100.
        rig.Game.Steps
            .Do("hurt to 80", () => health.hp = 80f)
            .Do("a medical kit of 50", () => health.LutMedical(50f))
            .Check("health 100", () => health.hp == 100f)
            .Do("armour of 500", () => health.LutArmor(500f))
            .Check("armour 100", () => health.armor == 100f);

        Assert.Contains("Medical picked", rig.Game.Lines.Messages);
        Assert.Contains("Armor picked", rig.Game.Lines.Messages);
    }

    [Fact]
    public void Death_IsFinal_TheBodyFallsTheButtonsDieAndACorpseCannotBeHealedOrHurt()
    {
        // Without armour the shot of code 1000 reaches health, which full armour would have
        // prevented.
        Set(0f);
        Assert.True(Hit(1000, 1f));
        var animator = rig.Movement.anim!;
        // Fire is held before the body falls, so the buttons answer false although the device
        // reports one down. A strike on the corpse still plays the reaction, but changes no health
        // and brings no kick.
        rig.Game.Steps
            .Check("a death cry", () => health.deathSounds.Contains(health.hurtSource!.Clip!))
            .Do("fire is held", () => rig.Device.SetPointerButton(PointerButton.Left, true))
            .RunFor("the body falls", 1f)
            .Check("the death plays and the upper body lets go", () =>
                animator.GetBool(PlayerParameters.IsDead) && animator.GetCurrentStateInfo(0).IsName(PlayerAnimation.Death) && animator.GetLayerWeight(1) == 0f)
            .Check("the buttons answer false", () => !health.zInput!.GetButton("Fire1") && !health.zInput.GetButtonDown("Fire1"))
            .Do("a medical kit", () => health.LutMedical(50f))
            .Do("a strike", () => health.toGetHit(striker))
            .RunFor("a moment", 0.2f)
            .Check("the corpse reels", () => animator.GetBool(PlayerParameters.IsHit1))
            .RunFor("the reaction ends", 0.5f)
            .Check("still dead at 0, and no kick back", () => health is { isDead: true, hp: 0f } && !animator.GetBool(PlayerParameters.IsMelee));

        // A hit on a corpse returns false: the result reports a death caused by this shot, not the
        // state of being dead.
        Assert.False(Hit(44, 1f));
        Assert.Equal(0f, health.hp);
        Assert.NotNull(rig.World.Scenes.Active.Find(health.Bloods[5].Name));
    }

    [Fact]
    public void TheLocalPlayersHurt_BleedsTheScreen_WhichFadesToAFloorSetByTheMissingHealth()
    {
        Set(0f);
        var blood = RenderWorld.Of(rig.World).ScreenBlood;
        Assert.Equal((0f, 0f), (blood.Current, blood.Minimum));

        // Without armour, code 44 takes 15 health and leaves 85. The overlay jumps to its current
        // value and then fades only to the minimum, which stays above zero while health is
        // missing.
        Hit(44, 1f);

        Assert.Equal(0.575f, blood.Current, 3);
        Assert.Equal(0.045f, blood.Minimum, 3);
        rig.Game.Steps.RunFor("the red fades", 3f).Check("down to the floor", () => MathF.Abs(blood.Current - 0.045f) < 1e-4f);
    }

    [Fact]
    public void InTheDeadZone_TheAlarmCounts10To1_AndKillsAtTheTenthSecond()
    {
        var shown = new List<int>();
        var entered = 0f;
        rig.Game.Steps
            .Do("enter the dead zone", () =>
            {
                entered = rig.World.Time.GameTime;
                health.EnterDeadzone();
            })
            .WaitUntil("death", () =>
            {
                // The wait's condition also samples the alarm. It adds a number only when it
                // differs from the last, so the list shows each step of the count once and would
                // reveal a skipped or repeated one.
                if (shown.Count == 0 || shown[^1] != health.DeadzoneAlarm.SecondsToDie)
                {
                    shown.Add(health.DeadzoneAlarm.SecondsToDie);
                }

                // The limit of 660 frames, about 11 s, leaves one second to spare beyond the
                // expected death at 10 s.
                return health.isDead;
            }, frames: 60 * 11);

        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0], shown);
        Assert.Equal(10f, rig.World.Time.GameTime - entered, 1);
        // The dead zone empties the armour as well; it does not protect as it does against
        // bullets.
        Assert.Equal((0f, 0f), (health.hp, health.armor));
        Assert.Contains("Entering dead zone", rig.Game.Lines.Messages);
        Assert.Contains("YOU ARE DEAD!", rig.Game.Lines.Messages);
    }

    [Fact]
    public void LeavingTheDeadZone_HidesTheAlarmAndResetsTheCount_EvenWhenComingStraightBack()
    {
        // Four full seconds of the first 4.5 bring the count from 10 to 6. The 8 s outside would
        // exceed the ten if the count ran on. After the quick return, 9.5 s must leave 1, so a
        // leftover count from the brief visit must not lower the seconds too.
        rig.Game.Steps
            .Do("enter the dead zone", health.EnterDeadzone)
            .RunFor("four and a half seconds", 4.5f)
            .Check("the alarm counts", () => health.DeadzoneAlarm == (true, 6))
            .Do("leave it", health.LeftDeadzone)
            .Check("the alarm is hidden and the count reset", () => health.DeadzoneAlarm == (false, 10) && health.seconds == 10)
            .RunFor("a while outside", 8f)
            .Check("alive", () => !health.isDead)
            .Do("enter again", health.EnterDeadzone)
            .RunFor("a moment", 0.2f)
            .Do("leave", health.LeftDeadzone)
            .Do("and come straight back", health.EnterDeadzone)
            .RunFor("nine and a half seconds", 9.5f)
            .Check("still alive, one second left", () => !health.isDead && health.DeadzoneAlarm == (true, 1))
            .RunFor("the last second", 0.6f)
            .Check("dead", () => health.isDead);
    }

    [Fact]
    public void NearingTheDeadZone_WarnsOnTheDisplay_UntilTheCharacterMovesAway()
    {
        var warning = rig.Hud.proximityAlarm!.Entity;
        // No frames run between the steps, so the handler must pass the warning on to the display
        // within the call itself.
        rig.Game.Steps
            .Check("no warning at first", () => !warning.ActiveSelf)
            .Do("come near the dead zone", health.EnterProximity)
            .Check("the warning shows", () => warning.ActiveSelf)
            .Do("move away", health.LeftProximity)
            .Check("the warning is gone", () => !warning.ActiveSelf);
    }

    /// <summary>
    /// Finds the entities named after the first blood template, the one code 38 sprays. A spent
    /// spurt drops out of this list, although the same entity returns for a later hit.
    /// </summary>
    private List<Entity> Spurts() => [.. rig.World.Scenes.Active.AllEntities().Where(e => e.Name == health.Bloods[0].Name)];

    /// <summary>
    /// Gives one name for each blood entity in play, so two spurts of the same kind would count as
    /// two.
    /// </summary>
    private List<string> Bloods() =>
        [.. rig.World.Scenes.Active.AllEntities().Select(e => e.Name).Where(name => health.Bloods.Any(b => b.Name == name))];

    /// <summary>
    /// Changes only the armour, so health keeps its starting 100 unless the test has lowered it.
    /// </summary>
    private void Set(float armour)
    {
        using (rig.World.Enter())
        {
            health.armor = armour;
        }
    }

    /// <summary>A shot of <paramref name="code"/> from <paramref name="distance"/> metres in front of the chest.</summary>
    private bool Hit(int code, float distance)
    {
        // The shot starts in front of the character and strikes the chest's own position, so its
        // length equals the distance given. That matters for code 99, which costs 150 at 0.5 m but
        // 52 at 10 m.
        using (rig.World.Enter())
        {
            var chest = rig.Character.FindDeep(HumanoidSkeleton.Chest)!;
            var at = chest.Transform.Position;
            return health.BulletImpact(at + (rig.Character.Transform.Forward * distance), at, chest, code, rig.Character.Transform.Forward);
        }
    }
}
