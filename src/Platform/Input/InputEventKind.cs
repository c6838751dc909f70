namespace Sectorfall.Platform.Input;

/// <summary>What an <see cref="InputEvent"/> does, one per form of a line of an <see cref="InputScript"/>.</summary>
public enum InputEventKind
{
    /// <summary>A key goes down or up: <c>T key NAME down|up</c>.</summary>
    Key,

    /// <summary>A mouse button goes down or up: <c>T mouse left|right|middle down|up</c>.</summary>
    MouseButton,

    /// <summary>The mouse moves by pixels: <c>T mouse move DX DY</c>.</summary>
    MouseMove,

    /// <summary>The pointer is at a window position, counting no movement: <c>T mouse at X Y</c>.</summary>
    MouseAt,

    /// <summary>The wheel turns by notches: <c>T wheel N</c>.</summary>
    Wheel,

    /// <summary>A game pad button goes down or up: <c>T pad button NAME down|up</c>.</summary>
    PadButton,

    /// <summary>A game pad axis takes a value: <c>T pad axis NAME VALUE</c>.</summary>
    PadAxis,
}
