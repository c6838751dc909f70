/*
 * Follows fingers through their phases as the game sees them, one world.Step per frame, with the
 * left mouse button standing in as finger 0. A touch shows Began in its first frame, then Moved or
 * Stationary, and stays listed for one more frame as Ended or Cancelled before it disappears. The
 * tests also cover a tap that fits between two steps, loss of focus, and fingers claimed so that
 * the game does not see them.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Platform.Tests.Input;

public sealed class TouchPhaseTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// No binding table is given here or to the Input, since touches and the pointer are read
    /// without names.
    /// </summary>
    private readonly ScriptedInputDevice device = new();
    private readonly Platform.Input.Input input;

    public TouchPhaseTests() => input = world.Provide(new Platform.Input.Input(device));

    public void Dispose() => world.Dispose();

    [Fact]
    public void Finger_GoesThroughBeganStationaryMovedEnded()
    {
        device.SetTouch(3, new Vector2(100f, 200f));
        world.Step(1f / 60);
        // The first frame has no earlier position to compare with, so the delta is zero.
        Assert.Equal(new Touch(3, new Vector2(100f, 200f), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));

        world.Step(1f / 60);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);

        device.SetTouch(3, new Vector2(110f, 195f));
        world.Step(1f / 60);
        var moved = Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is the change since the last frame: 110 - 100 = 10 and 195 - 200 = -5.
        Assert.Equal(new Vector2(10f, -5f), moved.DeltaPosition);

        device.LiftTouch(3);
        world.Step(1f / 60);
        // A lifted finger is still listed for this frame at its last position, so the game can
        // tell where it let go.
        var ended = Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(110f, 195f), ended.Position);

        world.Step(1f / 60);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void TwoFingers_KeepTheirOwnIdsAndPhases()
    {
        device.SetTouch(1, new Vector2(10f, 10f));
        world.Step(1f / 60);
        // Finger 2 lands in the same frame in which finger 1 moves, so the phases have to be
        // tracked per id.
        device.SetTouch(2, new Vector2(900f, 10f));
        device.SetTouch(1, new Vector2(20f, 10f));
        world.Step(1f / 60);

        Assert.Equal(TouchPhase.Moved, input.Touches.Single(t => t.FingerId == 1).Phase);
        Assert.Equal(TouchPhase.Began, input.Touches.Single(t => t.FingerId == 2).Phase);
    }

    [Fact]
    public void LeftMousePress_IsFingerZero()
    {
        device.MovePointerTo(new Vector2(640f, 360f));
        device.SetPointerButton(PointerButton.Left, true);
        world.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(640f, 360f), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));

        device.MovePointerBy(new Vector2(5f, 5f));
        world.Step(1f / 60);
        Assert.Equal(TouchPhase.Moved, Assert.Single(input.Touches).Phase);

        device.SetPointerButton(PointerButton.Left, false);
        world.Step(1f / 60);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);

        // The right button makes no touch, so the list stays empty.
        device.SetPointerButton(PointerButton.Right, true);
        world.Step(1f / 60);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void AFingerDownAndUpWithinOneFrame_BeginsThenEndsInTheNext()
    {
        device.SetTouch(5, new Vector2(300f, 200f));
        device.SetTouch(5, new Vector2(304f, 201f));
        device.LiftTouch(5);
        world.Step(1f / 60);
        // The finger moved before it was first seen, so it begins at the latest position, (304,
        // 201), with no delta. The lift waits for the next frame, or the tap would never show as
        // Began.
        Assert.Equal(new Touch(5, new Vector2(304f, 201f), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));

        world.Step(1f / 60);
        Assert.Equal(new Touch(5, new Vector2(304f, 201f), Vector2.Zero, TouchPhase.Ended), Assert.Single(input.Touches));

        world.Step(1f / 60);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void AQuickLeftClick_IsAFingerZeroTap()
    {
        device.MovePointerTo(new Vector2(640f, 360f));
        device.SetPointerButton(PointerButton.Left, true);
        device.SetPointerButton(PointerButton.Left, false);
        world.Step(1f / 60);
        Assert.Equal(new Touch(0, new Vector2(640f, 360f), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));

        world.Step(1f / 60);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
    }

    /// <summary>
    /// Cancelled tells the game to drop the gesture instead of acting on it as a tap. The later
    /// lift must not add an Ended for a touch that is already over.
    /// </summary>
    [Fact]
    public void LosingFocus_CancelsTouchesAndTheyDoNotEndLater()
    {
        device.SetTouch(4, new Vector2(50f, 50f));
        world.Step(1f / 60);
        device.SetFocused(false);
        world.Step(1f / 60);
        Assert.Equal(TouchPhase.Cancelled, Assert.Single(input.Touches).Phase);

        device.SetFocused(true);
        device.LiftTouch(4);
        world.Step(1f / 60);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void ClaimedFinger_IsHiddenFromTheGameUntilItEnds()
    {
        device.SetTouch(1, new Vector2(10f, 10f));
        device.SetTouch(2, new Vector2(20f, 20f));
        world.Step(1f / 60);
        // The claim works at once, without another step, so code that runs later in the same frame
        // no longer finds the finger in Touches. AllTouches still lists it.
        input.ClaimTouch(1);

        Assert.Equal(2, Assert.Single(input.Touches).FingerId);
        Assert.Equal(2, input.AllTouches.Count);

        world.Step(1f / 60);
        Assert.Equal(2, Assert.Single(input.Touches).FingerId);

        device.LiftTouch(1);
        // One step reports the lift and the next clears the finger. Only then does reusing id 1
        // count as a new touch, free of the old claim.
        world.Step(1f / 60);
        world.Step(1f / 60);
        device.SetTouch(1, new Vector2(10f, 10f));
        world.Step(1f / 60);
        Assert.Contains(input.Touches, t => t.FingerId == 1 && t.Phase == TouchPhase.Began);
    }
}
