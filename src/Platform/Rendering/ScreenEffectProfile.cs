namespace Sectorfall.Platform.Rendering;

/// <summary>The screen effects a camera draws over its picture; cameras may share one profile.</summary>
public sealed class ScreenEffectProfile
{
    public VignetteSettings Vignette { get; set; } = VignetteSettings.Default;
}
