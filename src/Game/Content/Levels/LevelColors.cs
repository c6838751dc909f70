using System.Globalization;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Levels;

/// <summary>Reads the "#rrggbb" colours of the level files (checked already when the file was read).</summary>
public static class LevelColors
{
    public static Color Parse(string hex)
    {
        var rgb = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }
}
