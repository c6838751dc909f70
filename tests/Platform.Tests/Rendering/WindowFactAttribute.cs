namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>A test that opens a real window: skipped when no X display is set (CI runs it under a virtual screen).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "Needs a display (DISPLAY is not set).";
        }
    }
}
