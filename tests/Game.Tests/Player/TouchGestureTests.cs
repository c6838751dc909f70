/*
 * Scripted taps and swipes on the two thumb pads, checked through what the player's input
 * component then reports. The constructor turns touch mode on, and xUnit builds a fresh instance,
 * and so a fresh level, for each case. The rig advances one frame per touch or lift, so a
 * gesture's timing is set by the number of frames stepped between its calls.
 */
using System.Numerics;

namespace Sectorfall.Game.Tests.Player;

public sealed class TouchGestureTests : IDisposable
{
    private const float D = TouchRig.Dpi;
    private static readonly Vector2 LeftPad = new(200f, 300f);
    private static readonly Vector2 RightPad = new(1000f, 300f);
    private readonly TouchRig rig = new();

    public TouchGestureTests() => rig.Player.isTouch = true;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// With 96 px to the inch, -0.21 is about 20 px downward and counts, while -0.19, about 18 px,
    /// falls short. Resting 50 frames, 0.83 s, before the lift spoils the longer move.
    /// </summary>
    [Theory]
    [InlineData(-0.21f, 0, true)]
    [InlineData(-0.19f, 0, false)]
    [InlineData(-0.21f, 50, false)]
    [InlineData(0.3f, 0, false)]
    public void AQuickDownwardSwipe_OnTheMovementPad_PressesWeaponOnce(float inches, int restFrames, bool pressed)
    {
        var input = rig.Player;
        // This query registers the button, without which the swipe's press would be ignored.
        input.GetButton("Weapon");
        rig.Touch(0, LeftPad);
        rig.Touch(0, LeftPad + new Vector2(0f, inches * D));
        rig.Step(restFrames);
        rig.Lift(0);

        Assert.Equal(pressed, input.tm.L_swipe_down);
        Assert.Equal(pressed, input.GetButtonDown("Weapon"));
        Assert.False(input.GetButtonDown("Weapon"));
        Assert.Equal(inches > 0.25f && restFrames == 0, input.tm.L_swipe_up);
    }

    [Fact]
    public void TheWeaponPress_IsReleasedByTheNextTouchOnTheMovementPad()
    {
        var input = rig.Player;
        input.GetButton("Weapon");
        rig.Drag(LeftPad, new Vector2(0f, -0.3f * D));
        Assert.True(input.GetButton("Weapon"));

        // The press has to outlast the lift and these idle frames: no timer ends it, only the next
        // touch.
        rig.Step(40);
        rig.Touch(0, LeftPad);
        Assert.False(input.GetButton("Weapon"));
        Assert.True(input.GetButtonUp("Weapon"));
        Assert.False(input.GetButtonUp("Weapon"));
    }

    [Fact]
    public void DoubleTapsOnTheMovementPad_ToggleTheFireRate_AndPlayTheSwitchSoundEachTime()
    {
        var input = rig.Player;
        rig.Tap(LeftPad);
        Assert.Equal(0.3f, input.semiAutoRate);
        Assert.Equal(0, SwitchSounds());

        rig.Step(10);
        rig.Tap(LeftPad);
        Assert.Equal(0.7f, input.semiAutoRate);
        Assert.Equal(1, SwitchSounds());

        // The third tap pairs with the second, so quick taps go on toggling; a pair does not use
        // up its last tap.
        rig.Step(10);
        rig.Tap(LeftPad);
        Assert.Equal(0.3f, input.semiAutoRate);
        Assert.Equal(1, SwitchSounds());

        // After 40 idle frames, 0.67 s, the tap counts as a first one again and changes nothing.
        rig.Step(40);
        rig.Tap(LeftPad);
        Assert.Equal(0.3f, input.semiAutoRate);
        Assert.Equal(0, SwitchSounds());
    }

    [Fact]
    public void DoubleTapsOnTheLookPad_ToggleAim()
    {
        var input = rig.Player;
        rig.Tap(RightPad);
        Assert.Equal(0f, input.GetAxis("Aim"));
        rig.Step(5);
        rig.Tap(RightPad);
        Assert.Equal(1f, input.GetAxis("Aim"));
        rig.Step(5);
        rig.Tap(RightPad);
        Assert.Equal(0f, input.GetAxis("Aim"));
        rig.Step(40);
        rig.Tap(RightPad);
        Assert.Equal(0f, input.GetAxis("Aim"));
    }

    private int SwitchSounds()
    {
        // Counts the sources playing at this moment, not the plays so far, which is why two
        // toggles still give 1.
        var count = 0;
        foreach (var source in rig.Audio.Sources)
        {
            count += source.Clip == rig.Player.fireRateSwitchSound && source.IsPlaying ? 1 : 0;
        }

        return count;
    }
}
