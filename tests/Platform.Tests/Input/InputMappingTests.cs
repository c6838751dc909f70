using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Platform.Tests.Input;

public sealed class InputMappingTests : IDisposable
{
    private readonly World world = new();
    private readonly ScriptedInputDevice device = new();
    private readonly Platform.Input.Input input;

    public InputMappingTests() => input = world.Provide(new Platform.Input.Input(device));

    public void Dispose() => world.Dispose();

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
        Assert.True(input.GetButtonDown("Fire3"));
        Assert.True(input.GetButton("Fire3"));
        Assert.True(input.GetKeyDown(Key.G));

        world.Step(1f / 60);
        Assert.False(input.GetButtonDown("Fire3"));
        Assert.True(input.GetButton("Fire3"));

        device.Release(Key.G);
        world.Step(1f / 60);
        Assert.True(input.GetButtonUp("Fire3"));
        Assert.False(input.GetButton("Fire3"));
        Assert.True(input.GetKeyUp(Key.G));

        world.Step(1f / 60);
        Assert.False(input.GetButtonUp("Fire3"));
    }

    [Theory]
    [InlineData("Fire1", InputSourceKind.PointerButton, (int)PointerButton.Left)]
    [InlineData("Aim", InputSourceKind.PointerButton, (int)PointerButton.Right)]
    [InlineData("Sprint", InputSourceKind.Key, (int)Key.LeftShift)]
    [InlineData("Melee", InputSourceKind.Key, (int)Key.F)]
    [InlineData("Weapon", InputSourceKind.Key, (int)Key.Q)]
    [InlineData("Perks", InputSourceKind.Key, (int)Key.E)]
    [InlineData("Fire1", InputSourceKind.GamepadAxis, (int)GamepadAxis.RightTrigger)]
    [InlineData("Fire3", InputSourceKind.GamepadButton, (int)GamepadButton.RightBumper)]
    public void NamedButton_IsHeldByEachOfItsSources(string name, InputSourceKind kind, int code)
    {
        Hold(kind, code, true);
        world.Step(1f / 60);
        Assert.True(input.GetButton(name));
        Assert.Equal(1f, input.GetAxis(name));

        Hold(kind, code, false);
        world.Step(1f / 60);
        Assert.False(input.GetButton(name));
        Assert.True(input.GetButtonUp(name));
    }

    /// <summary>A quick click or key tap: pressed and released between two frames.</summary>
    [Theory]
    [InlineData("Fire1", InputSourceKind.PointerButton, (int)PointerButton.Left)]
    [InlineData("Aim", InputSourceKind.PointerButton, (int)PointerButton.Right)]
    [InlineData("Sprint", InputSourceKind.Key, (int)Key.LeftShift)]
    [InlineData("Fire3", InputSourceKind.Key, (int)Key.G)]
    public void APressAndItsReleaseWithinOneFrame_AreBothSeen_OneFrameApart(string name, InputSourceKind kind, int code)
    {
        Hold(kind, code, true);
        Hold(kind, code, false);
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));
        Assert.True(input.GetButton(name));
        Assert.True(kind == InputSourceKind.Key ? input.GetKeyDown((Key)code) : input.GetPointerButtonDown((PointerButton)code));

        world.Step(1f / 60);
        Assert.True(input.GetButtonUp(name));
        Assert.False(input.GetButton(name));
        Assert.True(kind == InputSourceKind.Key ? input.GetKeyUp((Key)code) : input.GetPointerButtonUp((PointerButton)code));

        world.Step(1f / 60);
        Assert.False(input.GetButtonDown(name) || input.GetButtonUp(name) || input.GetButton(name));
    }

    [Theory]
    [InlineData("Fire1", InputSourceKind.PointerButton, (int)PointerButton.Left)]
    [InlineData("Sprint", InputSourceKind.Key, (int)Key.LeftShift)]
    public void AHeldButtonLetGoAndPressedAgainWithinOneFrame_IsSeenUpForAFrame_ThenDownAgain(string name, InputSourceKind kind, int code)
    {
        Hold(kind, code, true);
        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));

        Hold(kind, code, false);
        Hold(kind, code, true);
        world.Step(1f / 60);
        Assert.True(input.GetButtonUp(name));
        Assert.False(input.GetButton(name));

        world.Step(1f / 60);
        Assert.True(input.GetButtonDown(name));
        world.Step(1f / 60);
        Assert.True(input.GetButton(name));
        Assert.False(input.GetButtonDown(name));
    }

    [Fact]
    public void ATapWhileTheWindowIsUnfocused_IsNotSeen()
    {
        device.SetFocused(false);
        device.Press(Key.G);
        device.Release(Key.G);
        world.Step(1f / 60);
        Assert.False(input.GetButtonDown("Fire3"));
        device.SetFocused(true);
        world.Step(1f / 60);
        Assert.False(input.GetButtonDown("Fire3") || input.GetButtonUp("Fire3"));
    }

    [Fact]
    public void MouseAxes_AreMovementInPixelsTimesATenth_AndLastOneFrame()
    {
        device.MovePointerBy(new Vector2(30f, -20f));
        device.Scroll(2f);
        world.Step(1f / 60);

        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);

        world.Step(1f / 60);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void MouseAxes_AreNotHeldWithinOneLikeKeyAxes()
    {
        device.MovePointerBy(new Vector2(250f, 0f));
        device.SetGamepadAxis(GamepadAxis.RightX, 1f);
        world.Step(1f / 60);

        Assert.Equal(26f, input.GetAxis("Mouse X"), 3);
    }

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

    [Theory]
    [InlineData("Fire1")]
    [InlineData("Fire3")]
    [InlineData("Perks")]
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

        Assert.Throws<ArgumentException>(() => device.SetAxis("Perks", 1f));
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
        Assert.True(input.GetButtonUp("Vertical"));
    }

    [Fact]
    public void UnknownName_ReadsAsZeroAndIsLoggedOnce()
    {
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        world.Step(1f / 60);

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

        input.PointerLocked = false;
        Assert.False(device.PointerLocked);
        Assert.False(device.PointerVisible);
    }

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.F2)]
    [InlineData(Key.F5)]
    [InlineData(Key.F8)]
    [InlineData(Key.F9)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Equal)]
    [InlineData(Key.Minus)]
    [InlineData(Key.M)]
    [InlineData(Key.N)]
    [InlineData(Key.PageUp)]
    public void DefaultTable_LeavesTheGamesOwnKeysFree(Key key) =>
        Assert.DoesNotContain(InputMap.Default.Bindings, b => b.Kind == InputSourceKind.Key && b.Code == (int)key);

    private void Hold(InputSourceKind kind, int code, bool held)
    {
        switch (kind)
        {
            case InputSourceKind.Key:
                device.SetKey((Key)code, held);
                break;
            case InputSourceKind.PointerButton:
                device.SetPointerButton((PointerButton)code, held);
                break;
            case InputSourceKind.GamepadButton:
                device.SetGamepadButton((GamepadButton)code, held);
                break;
            default:
                device.SetGamepadAxis((GamepadAxis)code, held ? 1f : 0f);
                break;
        }
    }
}
