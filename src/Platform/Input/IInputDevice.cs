namespace Sectorfall.Platform.Input;

/// <summary>
/// Where input comes from: the desktop's keyboard, mouse, game pad and touch screen, or a script in tests.
/// Called by <see cref="Input"/> on the main thread, once per frame at the start of the frame.
/// </summary>
public interface IInputDevice
{
    /// <summary>Writes the device's state as of now into <paramref name="frame"/> (cleared by the caller).</summary>
    void Poll(InputFrame frame);

    /// <summary>Locks the pointer to the window (movement still reported) and shows or hides it.</summary>
    void SetPointer(bool locked, bool visible);
}
