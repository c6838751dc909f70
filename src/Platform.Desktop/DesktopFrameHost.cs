using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Platform.Desktop;

/// <summary>
/// Draws the frame in the window during the World's drawing step: clears the screen, draws every layer in the order
/// added, takes a requested screenshot, and hands the picture to the graphics driver. The picture is shown at the
/// next frame's drawing step, just before the next picture is drawn: a software driver fills a picture's pixels on
/// its own threads, and they do that while the next frame's simulation runs instead of keeping the main thread
/// waiting. The window's events are taken in by <see cref="WindowEvents"/>, provided beside the host. Main thread.
/// </summary>
public sealed class DesktopFrameHost(DesktopWindow window) : WorldSystem
{
    private readonly List<IDesktopLayer> layers = [];
    private string? screenshotPath;
    private bool pictureWaiting;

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

    /// <summary>
    /// Shows the picture drawn last, then draws a new one and hands it to the driver; the World's drawing step calls
    /// this, and a frame drawn without stepping the World may too.
    /// </summary>
    public void DrawFrame()
    {
        var showing = World.Profile.BeginPart();
        ShowWaitingPicture();
        World.Profile.EndPart(typeof(DesktopFrameHost), nameof(ShowWaitingPicture), showing);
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

        var handing = World.Profile.BeginPart();
        Rlgl.DrawRenderBatchActive();
        GraphicsQueue.Submit();
        World.Profile.EndPart(typeof(DesktopFrameHost), nameof(GraphicsQueue.Submit), handing);
        pictureWaiting = true;
    }

    protected internal override void OnDraw() => DrawFrame();

    private void ShowWaitingPicture()
    {
        if (pictureWaiting)
        {
            Raylib.SwapScreenBuffer();
            pictureWaiting = false;
        }
    }
}
