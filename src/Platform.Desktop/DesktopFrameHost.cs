using Raylib_cs;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Desktop;

/// <summary>
/// Draws the frame in the window during the World's drawing step: clears the screen, draws every layer in
/// the order added, takes a requested screenshot, and presents. Main thread.
/// </summary>
public sealed class DesktopFrameHost(DesktopWindow window) : WorldSystem
{
    private readonly List<IDesktopLayer> layers = [];
    private string? screenshotPath;

    /// <summary>The colour the screen is cleared to before the layers draw.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// The outcome of the last screenshot: null until one was taken, then whether the file was written.
    /// </summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Adds a layer on top of those already added.</summary>
    public void AddLayer(IDesktopLayer layer) => layers.Add(layer);

    /// <summary>Saves the next drawn frame, once complete, to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public override SystemOrder Order => SystemOrder.FrameHost;

    protected internal override void OnDraw()
    {
        var width = window.Width;
        var height = window.Height;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        foreach (var layer in layers)
        {
            layer.Draw(width, height);
        }

        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            ScreenshotSaved = window.SaveScreenshot(path);
        }

        Raylib.EndDrawing();
    }
}
