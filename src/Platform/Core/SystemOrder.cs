namespace Sectorfall.Platform.Core;

/// <summary>
/// A platform system's place in the frame. In every hook the World calls its systems in this order, whoever
/// provided them first: the devices are read before anything reacts to them, the room service delivers after the
/// input is polled, and the frame host presents after every drawing layer. Each system type declares its own place,
/// so one World runs at most one system in each.
/// </summary>
public enum SystemOrder
{
    /// <summary>The window's events are taken from the operating system: keys, buttons, pointer, resizing, closing.</summary>
    Window,

    /// <summary>Keyboard, mouse, game pad and touches are polled.</summary>
    Input,

    /// <summary>Widgets take the pointer and the touches.</summary>
    Widgets,

    /// <summary>A screen the backend draws and reads its devices for itself.</summary>
    Screens,

    /// <summary>Sound sources advance; at the frame end their voices follow the listener.</summary>
    Audio,

    /// <summary>Queued path plans are made.</summary>
    Navigation,

    /// <summary>The room service delivers what arrived; at the frame end it sends streamed state.</summary>
    Rooms,

    /// <summary>The physics world steps.</summary>
    Physics,

    /// <summary>Animation controllers advance.</summary>
    Animation,

    /// <summary>The scene is drawn through its main camera.</summary>
    Renderer,

    /// <summary>The frame is cleared, its layers drawn and presented.</summary>
    FrameHost,
}
