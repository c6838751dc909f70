namespace Sectorfall.Platform.Input;

/// <summary>
/// One line of the input table: a named axis or button fed by one device source. <paramref name="Code"/> is the
/// source's enum value (<see cref="Key"/>, <see cref="PointerButton"/>, <see cref="PointerAxis"/>,
/// <see cref="GamepadButton"/> or <see cref="GamepadAxis"/>); <paramref name="Scale"/> multiplies what it gives
/// (-1 makes a key the negative side of an axis).
/// </summary>
public readonly record struct InputBinding(string Name, InputSourceKind Kind, int Code, float Scale = 1f)
{
    public static InputBinding Of(string name, Key key, float scale = 1f) => new(name, InputSourceKind.Key, (int)key, scale);

    public static InputBinding Of(string name, PointerButton button, float scale = 1f) => new(name, InputSourceKind.PointerButton, (int)button, scale);

    public static InputBinding Of(string name, PointerAxis axis, float scale) => new(name, InputSourceKind.PointerAxis, (int)axis, scale);

    public static InputBinding Of(string name, GamepadButton button, float scale = 1f) => new(name, InputSourceKind.GamepadButton, (int)button, scale);

    public static InputBinding Of(string name, GamepadAxis axis, float scale = 1f) => new(name, InputSourceKind.GamepadAxis, (int)axis, scale);
}
