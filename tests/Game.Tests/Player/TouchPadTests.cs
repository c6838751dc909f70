/*
 * Checks which pad takes a finger and which axis values its movement gives, on a 1280 × 720 screen
 * in a running offline level. A test moves fingers through the rig, one frame per call, then reads
 * the axes, the finger id each pad holds in tm, and the positions of the pad graphics. An id of -1
 * means the pad is free. Touch mode is on from the constructor, and the test of mouse-style
 * presses turns it off again.
 */
using System.Numerics;

namespace Sectorfall.Game.Tests.Player;

public sealed class TouchPadTests : IDisposable
{
    private const float D = TouchRig.Dpi;
    private readonly TouchRig rig = new();

    public TouchPadTests() => rig.Player.isTouch = true;

    public void Dispose() => rig.Dispose();

    /// <summary>A finger goes down at (x, y) and moves by (dx, dy) in pixels; checked while it is still down.</summary>
    [Theory]
    [InlineData(100f, 300f, 0.05f * D, 0f, "L", 0f, 0f, 0f, 0f)]
    [InlineData(100f, 300f, 0.2f * D, 0f, "L", 0.2f, 0f, 0f, 0f)]
    [InlineData(100f, 300f, -0.2f * D, 0f, "L", -0.2f, 0f, 0f, 0f)]
    [InlineData(100f, 300f, 0.5f * D, 0.05f * D, "L", 1f, 0f, 0f, 0f)]
    [InlineData(100f, 300f, 0f, -0.5f * D, "L", 0f, -1f, 0f, 0f)]
    [InlineData(100f, 300f, 0.3f * D, 0.6f * D, "L", 0.2f, 1f, 0f, 0f)]
    [InlineData(511f, 300f, 0.5f * D, 0f, "L", 1f, 0f, 0f, 0f)]
    [InlineData(512f, 300f, 0.5f * D, 0f, "C", 0f, 0f, 0f, 0f)]
    [InlineData(768f, 300f, 0.5f * D, 0f, "C", 0f, 0f, 0f, 0f)]
    [InlineData(769f, 300f, 0.1f * D, 0.05f * D, "R", 0f, 0f, 5f, 2.5f)]
    [InlineData(1100f, 600f, -0.2f * D, 0f, "R", 0f, 0f, -10f, 0f)]
    [InlineData(1100f, 681f, 0f, -0.1f * D, "R", 0f, 0f, 0f, -5f)]
    [InlineData(1100f, 690f, 0.5f * D, -0.5f * D, "-", 0f, 0f, 0f, 0f)]
    public void ATouch_IsTakenByItsPad_AndItsMovementGivesTheAxes(float x, float y, float dx, float dy, string owner,
        float horizontal, float vertical, float mouseX, float mouseY)
    {
        var input = rig.Player;
        // The place where the finger goes down picks the pad: x below 512, which is 0.4 of the
        // width, is the movement pad, 512 to 768 the centre strip, and beyond 768 the look pad.
        // Near the top a start at y = 681 is still taken and one at 690 is not.
        rig.Touch(3, new Vector2(x, y));
        rig.Touch(3, new Vector2(x + dx, y + dy));

        Assert.Equal(owner, Owner(3));
        // The movement pad answers in steps, each axis by itself: a pull of 0.05 inch gives 0, one
        // of 0.2 or 0.3 gives 0.2, and one of 0.5 gives 1. The look pad is proportional, 50 per
        // inch, so 0.1 inch gives 5.
        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 4);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 4);
        Assert.Equal(mouseX, input.GetAxis("Mouse X"), 4);
        Assert.Equal(mouseY, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));

        rig.Lift(3);
        Assert.Equal("-", Owner(3));
        Assert.All(new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" }, name => Assert.Equal(0f, input.GetAxis(name)));
    }

    /// <summary>
    /// At gain 2 an inch is 192 px, so 0.2 * D is only 0.1 inch and gives 0, 0.5 * D is 0.25 inch
    /// and gives 0.2, and 0.9 * D is 0.45 inch and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f * D, 0.2f)]
    [InlineData(2f, 0.2f * D, 0f)]
    [InlineData(2f, 0.5f * D, 0.2f)]
    [InlineData(2f, 0.9f * D, 1f)]
    public void TheRings_AreMeasuredInInchesOfTheStoredResolutionGainTimesTheScreenDensity(float gain, float dx, float horizontal)
    {
        // The gain has to be stored before the level loads, so the shared rig cannot be used here.
        using var scaled = new TouchRig(resolutionGain: gain);
        scaled.Player.isTouch = true;
        Assert.Equal(gain * D, scaled.Player.screenDpi);
        scaled.Touch(0, new Vector2(100f, 300f));
        scaled.Touch(0, new Vector2(100f + dx, 300f));
        Assert.Equal(horizontal, scaled.Player.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void TheMovementPad_MovesUnderTheFinger_TheKnobFollows_AndBothGoBackOnRelease()
    {
        var input = rig.Player;
        var rest = input.leftTP_back!.ScreenPosition;
        var down = new Vector2(300f, 250f);

        rig.Touch(0, down);
        Assert.Equal(down, input.leftTP_back.ScreenPosition);
        // The rest position is kept apart from the disc's current one, since the release has to
        // bring the disc back to it.
        Assert.Equal(rest, input.leftTP_defpos);
        rig.Touch(0, down + new Vector2(30f, -20f));
        AssertNear(down + new Vector2(30f, -20f), input.leftTP_thumb!.ScreenPosition);

        rig.Lift(0);
        AssertNear(rest, input.leftTP_back.ScreenPosition);
        AssertNear(rest, input.leftTP_thumb.ScreenPosition);
    }

    [Fact]
    public void TheLookPad_GivesTheMovementOfEachFrame_FallsToZeroWhileTheFingerRests_AndCentresItsKnob()
    {
        var input = rig.Player;
        var rest = input.rightTP_back!.ScreenPosition;
        rig.Touch(1, new Vector2(1000f, 200f));
        rig.Touch(1, new Vector2(1000f + (0.2f * D), 200f));
        Assert.Equal(10f, input.GetAxis("Mouse X"), 4);
        AssertNear(new Vector2(1000f + (0.2f * D), 200f), input.rightTP_thumb!.ScreenPosition);

        // The same position again is a frame without movement. The look axes carry the change
        // since the last frame, not the distance from the start, so 10 falls to 0 although the
        // finger is still 0.2 inch away.
        rig.Touch(1, new Vector2(1000f + (0.2f * D), 200f));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse Y"));

        rig.Lift(1);
        AssertNear(rest, input.rightTP_back.ScreenPosition);
        AssertNear(rest, input.rightTP_thumb.ScreenPosition);
    }

    [Theory]
    [InlineData(true, 300f, 0.2f * D, 10f)]
    [InlineData(false, 300f, 0.2f * D, 0f)]
    [InlineData(true, 0.3f * D, 0.1f * D, 0f)]
    [InlineData(true, TouchRig.Height - (0.4f * D), 0.2f * D, 0f)]
    public void TheCentreStrip_ZoomsOnlyWithTheMovementThumbDown_AndAwayFromTheEdges(bool thumbDown, float y, float dy, float wheel)
    {
        // Finger 0 holds the movement pad while finger 2 works the strip; without it the same drag
        // gives 0.
        if (thumbDown)
        {
            rig.Touch(0, new Vector2(100f, 300f));
        }

        rig.Touch(2, new Vector2(640f, y));
        rig.Touch(2, new Vector2(640f, y + dy));

        // The strip takes the finger in all four rows, even where the zoom stays 0: starts 0.3
        // inch from the bottom or 0.4 inch from the top lie in the dead margins.
        Assert.Equal("C", Owner(2));
        Assert.Equal(wheel, rig.Player.GetAxis("Mouse ScrollWheel"), 4);
        rig.Lift(2);
        Assert.Equal(0f, rig.Player.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void ASwitchedOffPad_StopsTheCharacter_AndIgnoresTouches()
    {
        var input = rig.Player;
        // Registers Sprint, so that the update below is kept and the later false shows a real
        // release.
        input.GetButton("Sprint");
        rig.Touch(0, new Vector2(100f, 300f));
        rig.Touch(0, new Vector2(100f + D, 300f));
        input.updateButton("Sprint", true);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.BypassLeftTP(true);
        // Switching off lets go of the finger at once, while it is still on the screen, and clears
        // Sprint with it.
        Assert.Equal(-1, input.tm.L.fID);
        Assert.False(input.GetButton("Sprint"));
        Assert.Equal(Vector2.Zero, input.leftTP_thumb!.AnchoredPosition);
        // The lift makes the next contact a new touch, which neither the switched-off pad nor the
        // centre strip may pick up.
        rig.Lift(0);
        rig.Touch(0, new Vector2(100f, 300f));
        Assert.Equal(-1, input.tm.L.fID);
        Assert.Equal(-1, input.tm.C.fID);
        rig.Lift(0);

        input.BypassLeftTP(false);
        rig.Touch(0, new Vector2(100f, 300f));
        Assert.Equal(0, input.tm.L.fID);
    }

    [Fact]
    public void SwitchingThePadOffUnderADeflectedThumb_StopsTheWalk()
    {
        var input = rig.Player;
        var body = input.Transform;
        rig.Touch(0, new Vector2(100f, 300f));
        rig.Touch(0, new Vector2(100f, 300f + D));
        // Half a second to get up to speed; the next 10 frames must then cover more than 0.2 m,
        // which shows that the character was walking before the pad goes off.
        rig.Step(30);
        var walking = body.Position;
        rig.Step(10);
        Assert.True(Vector3.Distance(body.Position, walking) > 0.2f, "the thumb walks the character");

        input.BypassLeftTP(true);
        // The thumb stays down and deflected here. The first 30 frames let the character come to a
        // halt, and the drift is measured over the 30 after them.
        rig.Step(30);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        var stopped = body.Position;
        rig.Step(30);
        Assert.True(Vector3.Distance(body.Position, stopped) < 0.05f, $"walked on {Vector3.Distance(body.Position, stopped)} m with the pad off");
    }

    [Fact]
    public void ACancelledTouch_KeepsItsPad_UntilATouchOfTheSameFingerEndsOnIt()
    {
        var input = rig.Player;
        rig.Touch(0, new Vector2(100f, 300f));
        rig.Touch(0, new Vector2(100f + D, 300f));
        // Losing the focus cancels the touch without an ordinary end, so the pad goes on holding
        // finger 0 and its full deflection.
        rig.Device.SetFocused(false);
        rig.Step();
        Assert.Equal(0, input.tm.L.fID);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        rig.Device.SetFocused(true);
        rig.Device.LiftTouch(0);
        // The tap lands on the centre strip, but it uses finger 0, and the end of that finger's
        // touch is what frees the movement pad.
        rig.Tap(new Vector2(640f, 300f));
        Assert.Equal(-1, input.tm.L.fID);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void OutOfTouchMode_APress_TakesAPadOnlyOnItsDisc_AndNotWhileThePointerIsLocked()
    {
        var input = rig.Player;
        input.isTouch = false;
        // In touch mode this point would belong to the movement pad, being left of x = 512; here
        // it lies off the disc and is refused.
        rig.Touch(0, new Vector2(60f, 650f));
        Assert.Equal("-", Owner(0));
        rig.Lift(0);

        var onPad = input.leftTP_back!.ScreenPosition;
        // The same press on the disc is tried locked and then unlocked, so the lock alone decides.
        rig.Input.PointerLocked = true;
        rig.Touch(0, onPad);
        Assert.Equal("-", Owner(0));
        rig.Lift(0);

        rig.Input.PointerLocked = false;
        rig.Touch(0, onPad);
        rig.Touch(0, onPad + new Vector2(D, 0f));
        Assert.Equal("L", Owner(0));
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    private string Owner(int finger)
    {
        var tm = rig.Player.tm;
        // A pad's fID is the finger it holds, so a finger that none of the three holds gives "-".
        return tm.L.fID == finger ? "L" : tm.R.fID == finger ? "R" : tm.C.fID == finger ? "C" : "-";
    }

    /// <summary>
    /// Pad positions go through the layout's float arithmetic, so a hundredth of a pixel is
    /// allowed.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{expected} expected, {actual} found");
}
