namespace Sectorfall.Platform.Device;

/// <summary>The screen of a run without a window: 1280×720 at 96 dpi unless a test sets another.</summary>
public sealed class HeadlessScreen : IScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public float Dpi { get; set; } = 96;
}
