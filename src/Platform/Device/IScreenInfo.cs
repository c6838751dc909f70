namespace Sectorfall.Platform.Device;

/// <summary>The screen the game draws on, as the backend reports it. Main thread.</summary>
public interface IScreenInfo
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    /// <summary>Pixel density in dots per inch.</summary>
    float Dpi { get; }
}
