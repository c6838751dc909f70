namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// Texts that arrive again and again (the names of remote calls): once seen, a text is read back as the same string
/// instead of a new one. At most <see cref="MostKept"/> are kept, so a flood of made-up names cannot grow it.
/// </summary>
internal sealed class KnownTexts
{
    private const int MostKept = 512;

    private readonly HashSet<string> known = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> byChars;
    private char[] chars = new char[64];

    public KnownTexts()
    {
        byChars = known.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Reads a text of at most <paramref name="maxLength"/> bytes, as <see cref="WireReader.Text"/> does.</summary>
    public string Read(WireReader reader, int maxLength)
    {
        var bytes = reader.TextBytes(maxLength);
        if (chars.Length < bytes.Length)
        {
            // UTF-8 never decodes to more characters than it has bytes.
            chars = new char[bytes.Length];
        }

        var text = chars.AsSpan(0, WireReader.Decode(bytes, chars));
        if (byChars.TryGetValue(text, out var found))
        {
            return found;
        }

        var made = new string(text);
        if (known.Count < MostKept)
        {
            known.Add(made);
        }

        return made;
    }
}
