using System.Reflection;
using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Ui;

/// <summary>
/// The widget font, rasterised once per whole pixel size so text stays sharp at every scale. Uses the TTF built
/// into this assembly (DejaVu Sans Bold, licence beside it) and raylib's own font only if that fails to load.
/// Needs the window open. Main thread only.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const int MinimumSize = 6;
    public const int MaximumSize = 160;

    private const string ResourceName = "Sectorfall.Fonts.DejaVuSans-Bold.ttf";

    private static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray();

    private readonly Dictionary<int, Font> bySize = [];
    private readonly byte[]? fontFile = ReadResource();

    /// <summary>False when the built-in font could not be read and raylib's default stands in.</summary>
    public bool HasOwnFont => fontFile is not null;

    /// <summary>The font rasterised at the nearest whole size (clamped to the supported range).</summary>
    public Font At(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinimumSize, MaximumSize);
        if (bySize.TryGetValue(size, out var font))
        {
            return font;
        }

        font = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontFromMemory(".ttf", fontFile, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            font = Raylib.GetFontDefault();
        }
        else if (fontFile is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        bySize.Add(size, font);
        return font;
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var font in bySize.Values)
        {
            if (font.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }

        bySize.Clear();
    }

    private static byte[]? ReadResource()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
