/*
 * Drives a scripted device through a binding table and checks what the game reads by name, by key
 * and by pointer button. The order is the same throughout: change the device, call world.Step to
 * turn those changes into one frame of input, then read the Input object, whose answers hold until
 * the next step. Presses and releases are therefore tested as frame edges, including several
 * changes squeezed between two steps. Axis tests cover how bindings of one name combine, scale and
 * clamp.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Platform.Tests.Input;

public sealed class InputMappingTests : IDisposable
{
    /// <summary>A small table of the kinds of lines a game fills in: keys on both sides of an axis, a pad stick, mouse movement and wheel, buttons.</summary>
    private static readonly InputMap Table = new(
    [
        InputBinding.Of("Horizontal", Key.D),
        InputBinding.Of("Horizontal", Key.Right),
        InputBinding.Of("Horizontal", Key.A, -1f),
        InputBinding.Of("Horizontal", Key.Left, -1f),
        InputBinding.Of("Horizontal", GamepadAxis.LeftX),
        InputBinding.Of("Vertical", Key.W),
        InputBinding.Of("Vertical", Key.S, -1f),
        InputBinding.Of("Vertical", Key.Down, -1f),
        InputBinding.Of("Vertical", GamepadAxis.LeftY),
        InputBinding.Of("Look X", PointerAxis.X, 0.1f),
        InputBinding.Of("Look X", GamepadAxis.RightX),
        InputBinding.Of("Look Y", PointerAxis.Y, 0.1f),
        InputBinding.Of("Scroll", PointerAxis.Wheel, 0.1f),
        InputBinding.Of("Fire", PointerButton.Left),
        InputBinding.Of("Fire", GamepadAxis.RightTrigger),
        InputBinding.Of("Aim", PointerButton.Right),
        InputBinding.Of("Run", Key.LeftShift),
        InputBinding.Of("Throw", Key.G),
        InputBinding.Of("Throw", GamepadButton.RightBumper),
        InputBinding.Of("Menu", Key.E),
    ]);

    private readonly World world = new();
    /// <summary>
    /// Takes the same table as the Input below, because SetButton and SetAxis have to translate a
    /// name into a key, button or stick that Input will map back to it.
    /// </summary>
    private readonly ScriptedInputDevice device = new(Table);
    private readonly Platform.Input.Input input;

    public InputMappingTests() => input = world.Provide(new Platform.Input.Input(device, Table));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Opposite keys cancel (1 - 1 = 0), while two keys for the same side stay at 1 instead of
    /// adding up to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.Left }, -1f, 1f)]
    [InlineData(new[] { Key.S, Key.Down }, 0f, -1f)]
    public void MovementAxes_FollowHeldKeys(Key[] keys, float horizontal, float vertical)
    {
        foreach (var key in keys)
        {
            device.Press(key);
        }

        world.Step(1f / 60);

        Assert.Equal(horizontal, input.GetAxis("Horizontal"));
        Assert.Equal(vertical, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Button_ReportsPressAndReleaseOnlyInTheirFrames()
    {
        device.Press(Key.G);
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown("Throw"));
        Assert.True(input.GetButton("Throw"));
        Assert.True(input.GetKeyDown(Key.G));

        // Nothing changes on the device here: the key is still held, but the press edge must be
        // gone after its one frame.
        world.Step(1f / 60);
        Assert.False(input.GetButtonDown("Throw"));
        Assert.True(input.GetButton("Throw"));

        device.Release(Key.G);
        world.Step(1f / 60);
        Assert.True(input.GetButtonUp("Throw"));
        Assert.False(input.GetButton("Throw"));
        Assert.True(input.GetKeyUp(Key.G));

        world.Step(1f / 60);
        Assert.False(input.GetButtonUp("Throw"));
    }

    /// <summary>A quick click or key tap: pressed and released between two frames.</summary>
    [Theory]
    [InlineData("Fire", InputSourceKind.PointerButton, (int)PointerButton.Left)]
    [InlineData("Aim", InputSourceKind.PointerButton, (int)PointerButton.Right)]
    [InlineData("Run", InputSourceKind.Key, (int)Key.LeftShift)]
    [InlineData("Throw", InputSourceKind.Key, (int)Key.G)]
    public void APressAndItsReleaseWithinOneFrame_AreBothSeen_OneFrameApart(string name, InputSourceKind kind, int code)
    {
        // Hold takes the kind and code as data, so one theory can cover keys and pointer buttons
        // alike.
        device.Hold(kind, code, true);
        device.Hold(kind, code, false);
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));
        Assert.True(input.GetButton(name));
        Assert.True(kind == InputSourceKind.Key ? input.GetKeyDown((Key)code) : input.GetPointerButtonDown((PointerButton)code));

        // The release came before the first step but is held back until this one, so a game that
        // polls once per frame cannot miss the tap.
        world.Step(1f / 60);
        Assert.True(input.GetButtonUp(name));
        Assert.False(input.GetButton(name));
        Assert.True(kind == InputSourceKind.Key ? input.GetKeyUp((Key)code) : input.GetPointerButtonUp((PointerButton)code));

        world.Step(1f / 60);
        Assert.False(input.GetButtonDown(name) || input.GetButtonUp(name) || input.GetButton(name));
    }

    /// <summary>
    /// The mirror of the quick tap: release and press arrive together, and the two edges are spread
    /// over two frames so that both can be read.
    /// </summary>
    [Theory]
    [InlineData("Fire", InputSourceKind.PointerButton, (int)PointerButton.Left)]
    [InlineData("Run", InputSourceKind.Key, (int)Key.LeftShift)]
    public void AHeldButtonLetGoAndPressedAgainWithinOneFrame_IsSeenUpForAFrame_ThenDownAgain(string name, InputSourceKind kind, int code)
    {
        device.Hold(kind, code, true);
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));

        device.Hold(kind, code, false);
        device.Hold(kind, code, true);
        world.Step(1f / 60);
        Assert.True(input.GetButtonUp(name));
        Assert.False(input.GetButton(name));

        // No device call precedes this step; the down edge is the press left over from the frame
        // before.
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));
        world.Step(1f / 60);
        Assert.True(input.GetButton(name));
        Assert.False(input.GetButtonDown(name));
    }

    /// <summary>
    /// Input given without focus is dropped, not stored: the second check shows that no late edge
    /// turns up when focus returns.
    /// </summary>
    [Fact]
    public void ATapWhileTheWindowIsUnfocused_IsNotSeen()
    {
        device.SetFocused(false);
        device.Press(Key.G);
        device.Release(Key.G);
        world.Step(1f / 60);
        Assert.False(input.GetButtonDown("Throw"));
        device.SetFocused(true);
        world.Step(1f / 60);
        Assert.False(input.GetButtonDown("Throw") || input.GetButtonUp("Throw"));
    }

    [Fact]
    public void MouseAxes_AreMovementInPixelsTimesTheirScale_AndLastOneFrame()
    {
        device.MovePointerBy(new Vector2(30f, -20f));
        device.Scroll(2f);
        world.Step(1f / 60);

        // The table scales pointer movement by 0.1, so 30 pixels read as 3, -20 as -2, and 2 wheel
        // notches as 0.2.
        Assert.Equal(3f, input.GetAxis("Look X"), 4);
        Assert.Equal(-2f, input.GetAxis("Look Y"), 4);
        Assert.Equal(0.2f, input.GetAxis("Scroll"), 4);

        // Movement belongs to the frame it happened in, so a step without new movement reads zero.
        world.Step(1f / 60);
        Assert.Equal(0f, input.GetAxis("Look X"));
        Assert.Equal(0f, input.GetAxis("Scroll"));
    }

    [Fact]
    public void MouseAxes_AreNotHeldWithinOneLikeKeyAxes()
    {
        device.MovePointerBy(new Vector2(250f, 0f));
        device.SetGamepadAxis(GamepadAxis.RightX, 1f);
        world.Step(1f / 60);

        // 250 pixels times 0.1 is 25, plus 1 from the stick makes 26. Clamping this axis to 1 as
        // for keys would cap how fast the player can turn.
        Assert.Equal(26f, input.GetAxis("Look X"), 3);
    }

    /// <summary>
    /// Travel past the dead zone is rescaled to start at zero: with a dead zone of 0.15, a stick at
    /// 0.575 gives (0.575 - 0.15) / (1 - 0.15) = 0.5, and full travel still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    public void Stick_HasADeadZoneAndReachesFullTravel(float stick, float expected)
    {
        device.SetGamepadAxis(GamepadAxis.LeftX, stick);
        world.Step(1f / 60);

        Assert.Equal(expected, input.GetAxis("Horizontal"), 3);
    }

    /// <summary>
    /// The names differ in what they are bound to: Fire has a pointer button and a trigger, Throw a
    /// key and a pad button, Menu a single key.
    /// </summary>
    [Theory]
    [InlineData("Fire")]
    [InlineData("Throw")]
    [InlineData("Menu")]
    public void ScriptedDevice_HoldsAButtonByItsName(string name)
    {
        device.SetButton(name, true);
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));

        device.SetButton(name, false);
        world.Step(1f / 60);
        Assert.True(input.GetButtonUp(name));
    }

    [Fact]
    public void ScriptedDevice_SetsAnAxisByItsName_AndRejectsNamesItCannotDrive()
    {
        device.SetAxis("Vertical", 1f);
        world.Step(1f / 60);
        Assert.Equal(1f, input.GetAxis("Vertical"), 3);

        // Menu is bound to a key alone, so it cannot be driven as an axis, and Nope is not in the
        // table. Throwing makes a misspelt name in a test fail at once.
        Assert.Throws<ArgumentException>(() => device.SetAxis("Menu", 1f));
        Assert.Throws<ArgumentException>(() => device.SetButton("Nope", true));
    }

    [Fact]
    public void LosingFocus_DropsHeldKeys()
    {
        device.Press(Key.W);
        world.Step(1f / 60);
        device.SetFocused(false);
        world.Step(1f / 60);

        Assert.False(input.GetKey(Key.W));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        // An axis name can be read as a button too. Losing focus counts as a release, so code
        // waiting for the up edge is not left hanging.
        Assert.True(input.GetButtonUp("Vertical"));
    }

    [Fact]
    public void UnknownName_ReadsAsZeroAndIsLoggedOnce()
    {
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        world.Step(1f / 60);

        // Reading the same unknown name as an axis and then as a button must still leave one log
        // line, or a game asking per frame would flood the log.
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.False(input.GetButton("Nope"));
        Assert.Single(log.Entries, e => e.Message.Contains("\"Nope\"", StringComparison.Ordinal));
    }

    [Fact]
    public void PointerLockAndVisibility_ReachTheDevice()
    {
        input.PointerLocked = true;
        input.PointerVisible = false;
        Assert.True(device.PointerLocked);
        Assert.False(device.PointerVisible);

        // Unlocking leaves visibility as it was; the two settings are independent.
        input.PointerLocked = false;
        Assert.False(device.PointerLocked);
        Assert.False(device.PointerVisible);
    }
}
