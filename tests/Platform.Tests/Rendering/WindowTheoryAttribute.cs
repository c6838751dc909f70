namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>A table of cases that each open a real window: skipped when no X display is set.</summary>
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
