/*
 * Runs the desktop input table through a scripted device and reads the result back by name. The
 * device and the Input service are built from the same table, and the service is provided to a
 * world. A change made on the device is read only after the world has stepped, so each test acts,
 * steps and then asserts.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.GameData;

public sealed class GameInputMapTests : IDisposable
{
    private readonly World world = new();
    private readonly ScriptedInputDevice device = new(GameInputMap.Desktop);
    private readonly Platform.Input.Input input;

    public GameInputMapTests() => input = world.Provide(new Platform.Input.Input(device, GameInputMap.Desktop));

    public void Dispose() => world.Dispose();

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
        device.Hold(kind, code, true);
        world.Step(1f / 60);
        Assert.True(input.GetButton(name));
        // A held button also reads as an axis at full deflection.
        Assert.Equal(1f, input.GetAxis(name));

        device.Hold(kind, code, false);
        world.Step(1f / 60);
        Assert.False(input.GetButton(name));
        // The release is seen in the step that follows it.
        Assert.True(input.GetButtonUp(name));
    }

    [Fact]
    public void MouseAxes_AreMovementInPixelsTimesATenth_AndTheWheelATenthANotch()
    {
        // Thirty pixels times 0.1 give 3, and -20 give -2; two wheel notches give 0.2.
        device.MovePointerBy(new Vector2(30f, -20f));
        device.Scroll(2f);
        world.Step(1f / 60);

        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);
    }

    /// <summary>
    /// A binding on one of these keys would make a single press act twice: once through the table
    /// and once where the game reads the key directly.
    /// </summary>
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
    public void Table_LeavesTheKeysTheGameReadsItselfFree(Key key) =>
        Assert.DoesNotContain(GameInputMap.Desktop.Bindings, b => b.Kind == InputSourceKind.Key && b.Code == (int)key);
}
