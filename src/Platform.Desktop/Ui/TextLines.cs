using System.Text;
using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Ui;

/// <summary>
/// Breaks texts into lines that fit a width, at line breaks and (when wrapping) at spaces, and remembers the result
/// for texts seen again, since the same labels come back every frame. Each line keeps its zero-terminated UTF-8
/// bytes, so drawing it needs no conversion.
/// </summary>
internal sealed class TextLines
{
    private const int CacheLimit = 1024;

    private readonly Dictionary<(string Text, int Size, int Width, bool Wrap), Line[]> cache = [];

    public Line[] Break(string text, Font font, int size, float width, bool wrap)
    {
        var key = (text, size, wrap ? (int)width : 0, wrap);
        if (cache.TryGetValue(key, out var lines))
        {
            return lines;
        }

        if (cache.Count >= CacheLimit)
        {
            cache.Clear();
        }

        var result = new List<Line>();
        foreach (var paragraph in text.Split('\n'))
        {
            BreakParagraph(paragraph, font, size, width, wrap, result);
        }

        lines = [.. result];
        cache.Add(key, lines);
        return lines;
    }

    private static void BreakParagraph(string paragraph, Font font, int size, float width, bool wrap, List<Line> result)
    {
        if (!wrap || Measure(font, paragraph, size) <= width)
        {
            result.Add(Line.Of(paragraph, font, size));
            return;
        }

        var current = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : $"{current} {word}";
            if (current.Length > 0 && Measure(font, candidate, size) > width)
            {
                result.Add(Line.Of(current, font, size));
                current = word;
            }
            else
            {
                current = candidate;
            }
        }

        result.Add(Line.Of(current, font, size));
    }

    private static float Measure(Font font, string text, int size) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(font, text, size, 0f).X;

    public readonly record struct Line(byte[] Utf8, float Width)
    {
        public static Line Of(string text, Font font, int size)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            return new Line(bytes, Measure(font, text, size));
        }
    }
}
