namespace Sectorfall.Platform.Desktop;

/// <summary>Something the frame host draws each frame, in the order the layers were added.</summary>
public interface IDesktopLayer
{
    /// <summary>Called on the main thread inside the frame's drawing, after the screen was cleared.</summary>
    /// <param name="width">Window width in pixels this frame.</param>
    /// <param name="height">Window height in pixels this frame.</param>
    void Draw(int width, int height);
}
