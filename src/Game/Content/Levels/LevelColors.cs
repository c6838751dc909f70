using System.Globalization;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Levels;

/// <summary>Colours written as "#rrggbb" in the level files (checked already when the file was read) or as 0xrrggbb in code.</summary>
public static class LevelColors
{
    public static Color Parse(string hex)
    {
        var rgb = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return FromRgb(rgb);
    }

    /// <summary>An opaque colour from a 0xrrggbb number.</summary>
    public static Color FromRgb(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
}
