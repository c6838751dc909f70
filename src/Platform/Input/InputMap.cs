namespace Sectorfall.Platform.Input;

/// <summary>
/// A table that turns keys, mouse and game pad into named axes and buttons; the game fills it with its own names.
/// Several lines may feed one name; their values add up.
/// </summary>
public sealed class InputMap
{
    public InputMap(IEnumerable<InputBinding> bindings) => Bindings = [.. bindings];

    /// <summary>A table naming nothing: only raw keys, buttons, the pointer and touches are read.</summary>
    public static InputMap Empty { get; } = new([]);

    public IReadOnlyList<InputBinding> Bindings { get; }
}
