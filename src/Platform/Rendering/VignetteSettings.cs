namespace Sectorfall.Platform.Rendering;

/// <summary>Darkening towards the screen's corners in <see cref="Color"/>. Intensity 0 shows nothing, 1 the full darkening.</summary>
public readonly record struct VignetteSettings(bool Enabled, float Intensity, Color Color)
{
    public static VignetteSettings Default => new(true, 0f, Color.Black);
}
