namespace Sectorfall.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger stayed where it was.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame (its last position is reported).</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost focus); the finger is no longer tracked.</summary>
    Cancelled,
}
