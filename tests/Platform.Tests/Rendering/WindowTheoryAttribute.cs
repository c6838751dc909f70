namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>A table of cases that open a real window: skipped when no X display is set (CI runs it under a virtual screen).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "Needs a display (DISPLAY is not set).";
        }
    }
}
