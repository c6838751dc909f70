/*
 * Sets the HUD's inputs by hand on a real character in map1_0 and checks what one or more frames
 * make of them. The HUD turns its fields into texts, bar sizes and rotations as frames run, so a
 * value set here shows only after rig.Frames or RunFor. The frag counters and the goal are static,
 * while the other values belong to the HUD instance. Compass tests measure screen positions
 * relative to the centre of the scale.
 */
using System.Numerics;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Tests.Hud;

/// <summary>The display's counters, bars and compass on the local character in a real level, as the frame shows them.</summary>
public sealed class HudCountersTests : IDisposable
{
    private readonly PlayerRig rig = new("map1", 0);

    public HudCountersTests()
    {
        // A living player, so that no test here ends the level by a death.
        Hud.f_health = 100f;
    }

    public void Dispose() => rig.Dispose();

    private HUDProcessing Hud => rig.Hud;

    /// <summary>
    /// The carried rounds are spare magazines times their size plus the rounds in the gun: 3 × 30 +
    /// 7 = 97, shown as "097". A larger number keeps all its digits, as 99 × 12 + 12 = 1200 does.
    /// </summary>
    [Theory]
    [InlineData(7, 30, 3, "7", "097")]
    [InlineData(0, 30, 0, "0", "000")]
    [InlineData(12, 12, 99, "12", "1200")]
    public void Ammunition_ShowsTheMagazine_AndEveryRoundCarriedInAtLeastThreeDigits(int inMagazine, int perMagazine, int spare, string magazine, string carried)
    {
        Hud.i_currentAmmo = inMagazine;
        Hud.i_ammoInCartridge = perMagazine;
        Hud.i_currentCartridges = spare;
        rig.Frames(1);

        Assert.Equal(magazine, Hud.cartridges!.Value);
        Assert.Equal(carried, Hud.ammo!.Value);
    }

    /// <summary>
    /// The width drops its fraction: 33.3 × 3.8 = 126.54 gives 126. It is worked out from the exact
    /// armour and not from the label, since 33 × 3.8 would give 125.
    /// </summary>
    [Theory]
    [InlineData(50f, 190f, "50")]
    [InlineData(100f, 380f, "100")]
    [InlineData(33.3f, 126f, "33")]
    [InlineData(0f, 0f, "0")]
    public void TheArmourBar_IsArmourTimes3Point8Wide_And14High_AndDrawnSo(float armour, float width, string label)
    {
        Hud.f_armor = armour;
        rig.Frames(1);

        Assert.Equal(new Vector2(width, 14f), Hud.armorSld!.Rect.Size);
        Assert.Equal(label, Hud.armor!.Value);
        // The bar is found among the drawn quads by its colour. For zero armour only the size and
        // the label are checked.
        var drawn = rig.World.Get<UiSystem>().BuildDrawList().Commands
            .Where(c => c.Kind == UiDrawKind.Quad && c.Color == HudLayout.ArmorColor).ToList();
        if (width > 0f)
        {
            // At 1280 × 720 a canvas unit is a pixel.
            var bar = Assert.Single(drawn);
            Assert.Equal(width, bar.Corners.LowerRight.X - bar.Corners.LowerLeft.X, 0.01f);
            Assert.Equal(14f, bar.Corners.UpperLeft.Y - bar.Corners.LowerLeft.Y, 0.01f);
        }
    }

    [Fact]
    public void TheHealthBar_FollowsHealthEveryFrame()
    {
        Hud.f_health = 80f;
        rig.Frames(1);
        Assert.Equal(304f, Hud.healthSld!.Rect.Size.X);
        Hud.f_health = 12.6f;
        rig.Frames(1);
        // Bar and label round differently: 12.6 × 3.8 = 47.88 is cut to 47, while the label rounds
        // 12.6 up to 13.
        Assert.Equal((47f, "13"), (Hud.healthSld.Rect.Size.X, Hud.health!.Value));
    }

    /// <summary>
    /// A smaller rate is the faster one, and 0.5 already counts as slow.
    /// </summary>
    [Theory]
    [InlineData(0.3f, HUDProcessing.FastFireRateSign)]
    [InlineData(0.5f, HUDProcessing.SlowFireRateSign)]
    [InlineData(1f, HUDProcessing.SlowFireRateSign)]
    public void TheFireRateSign_ShowsThreeBarsWhileTheRateIsFast(float rate, string sign)
    {
        Hud.pi!.semiAutoRate = rate;
        rig.Frames(1);

        Assert.Equal(sign, Hud.fireRate!.Value);
    }

    [Fact]
    public void OutOfAmmunition_BlinksItsWarning_UntilAnyRoundOrMagazineIsCarried()
    {
        // The character starts this test with no rounds and no magazines on the display, so the
        // warning is on after the first frame.
        rig.Frames(1);
        Assert.True(Hud.emptyEffect!.ActiveSelf);

        Hud.i_currentCartridges = 1;
        rig.Frames(1);
        Assert.False(Hud.emptyEffect.ActiveSelf);

        Hud.i_currentCartridges = 0;
        Hud.i_currentAmmo = 3;
        rig.Frames(1);
        Assert.False(Hud.emptyEffect.ActiveSelf);
    }

    [Fact]
    public void Frags_CountZombiesAndBotKills_InThreeDigits_AndTheFragsLeftAgainstTheGoal()
    {
        var goal = ZSpawner.zombiesGoal;
        // The four frags set below must stay under the goal, or the frame would end the level as a
        // win.
        Assert.True(goal > 5, $"map1_0's goal is {goal}");
        HUDProcessing.i_frags_zombies = 3;
        HUDProcessing.i_frags_players = 1;
        rig.Frames(1);

        Assert.Equal("004", Hud.frags!.Value);
        Assert.Equal((goal - 4).ToString(), Hud.fragsLeft!.Value);
        // Still true means that no outcome has been handled yet.
        Assert.True(Hud.finishOnce);
    }

    [Fact]
    public void TheGrenadesCarried_AreTheCharactersCount()
    {
        Assert.Equal(rig.Movement.grenadeCount.ToString(), Hud.grenades!.Value);
    }

    [Fact]
    public void TheCompassMarker_PointsUpAtACentreAhead_AndRightAtOneToTheRight()
    {
        var camera = rig.MainCamera.Transform;
        // The target lies 30 units ahead of the camera and is put at height 0, so only its
        // direction on the ground matters.
        Hud.targetPosition = (camera.Position + (camera.Forward * 30f)) with { Y = 0f };
        rig.Frames(40);
        var ahead = PointerOffset();
        Assert.True(ahead.Y > 30f && MathF.Abs(ahead.X) < 5f, $"pointer at {ahead} from the compass centre");

        // The camera is read again, because its pose may have changed during the frames before.
        Hud.targetPosition = (rig.MainCamera.Transform.Position + (rig.MainCamera.Transform.Right * 30f)) with { Y = 0f };
        rig.Frames(40);
        var right = PointerOffset();
        Assert.True(right.X > 30f && MathF.Abs(right.Y) < 5f, $"pointer at {right} from the compass centre");
    }

    [Fact]
    public void TheCompassScale_ShowsNorthWhereItLies_AndTheBacksSpinOppositeWays()
    {
        // North is set to where the camera looks, so the N must stand above the centre. Below,
        // north is put to the camera's left and the N has to move there.
        Hud.nordVector = Flat(rig.MainCamera.Transform.Forward);
        rig.Frames(40);
        var north = LetterOffset("N");
        Assert.True(north.Y > 25f && MathF.Abs(north.X) < 4f, $"N at {north} from the compass centre");

        Hud.nordVector = Flat(-rig.MainCamera.Transform.Right);
        var before = Hud.compassBack1!.Rotation;
        rig.World.RunFor(1f);
        north = LetterOffset("N");
        Assert.True(north.X < -25f && MathF.Abs(north.Y) < 4f, $"N at {north} from the compass centre");
        // One second turns the first back by 10 degrees; the second always mirrors its angle.
        Assert.Equal(10f, Hud.compassBack1.Rotation - before, 0.5f);
        Assert.Equal(-Hud.compassBack1.Rotation, Hud.compassBack2!.Rotation);
    }

    [Fact]
    public void TheDecorativeRings_Turn0Point4DegreesAFrame_TheInnerTwiceAsFastTheOtherWay()
    {
        var start = Hud.angle1;
        rig.Frames(10);

        // Ten frames of 0.4 degrees make 4. The step is counted by frame and not by time.
        Assert.Equal(start + 4f, Hud.angle1, 0.01f);
        Assert.Equal(Hud.angle1, Hud.decor1!.Rotation);
        Assert.Equal(-2f * Hud.angle1, Hud.decor2!.Rotation);
    }

    /// <summary>
    /// Drops the height and restores length 1. The vector needs a horizontal part: one pointing
    /// straight up or down would become zero and could not be normalised.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    private Vector2 CompassCentre() => Hud.compassScale!.ScreenPosition;

    /// <summary>
    /// Measures where the pointer lands on screen instead of reading the marker's angle, so a wrong
    /// pivot or sign shows up too. Positive Y is up.
    /// </summary>
    private Vector2 PointerOffset() => Hud.compassMarker!.Entity.Find("Pointer")!.GetComponent<UiRect>()!.ScreenPosition - CompassCentre();

    private Vector2 LetterOffset(string letter) => Hud.compassScale!.Entity.Find(letter)!.GetComponent<UiRect>()!.ScreenPosition - CompassCentre();
}
