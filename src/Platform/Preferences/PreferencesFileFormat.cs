using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sectorfall.Platform.Preferences;

/// <summary>
/// The preferences file: a JSON object with the format number and one object per value type, keys sorted.
/// Floats are written as round-trip text so that every bit pattern (negative zero, infinities, NaN) survives.
/// </summary>
internal static class PreferencesFileFormat
{
    private const int CurrentFormat = 1;
    private const string FormatProperty = "format";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is only ever read by us; keep non-ASCII text readable for someone looking into it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly Section[] Sections =
    [
        new("ints", typeof(int), JsonValueKind.Number, (w, k, v) => w.WriteNumber(k, (int)v), e => e.GetInt32()),
        new("floats", typeof(float), JsonValueKind.String,
            (w, k, v) => w.WriteString(k, ((float)v).ToString("R", CultureInfo.InvariantCulture)),
            e => float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
        new("strings", typeof(string), JsonValueKind.String, (w, k, v) => w.WriteString(k, (string)v), e => e.GetString()!),
    ];

    /// <summary>True for the exceptions <see cref="Read"/> throws on content that is not a preferences file.</summary>
    public static bool IsBadContent(Exception exception) =>
        exception is JsonException or FormatException or OverflowException or InvalidDataException or InvalidOperationException;

    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(FormatProperty, CurrentFormat);
            foreach (var section in Sections)
            {
                writer.WriteStartObject(section.Name);
                foreach (var (key, value) in values.Where(p => p.Value.GetType() == section.ValueType).OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    section.Write(writer, key, value);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Parses a file written by <see cref="Write"/>; throws (see <see cref="IsBadContent"/>) on anything else.</summary>
    public static Dictionary<string, object> Read(byte[] bytes)
    {
        // An editor may have saved the file with a byte-order mark, which the JSON reader does not take.
        var content = bytes.AsMemory();
        if (content.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            content = content[Encoding.UTF8.Preamble.Length..];
        }

        using var document = JsonDocument.Parse(content);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(FormatProperty, out var format)
            || format.ValueKind != JsonValueKind.Number
            || format.GetInt32() != CurrentFormat)
        {
            throw new InvalidDataException($"not a preferences file of format {CurrentFormat}");
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject().Where(p => p.Name != FormatProperty))
        {
            var section = Array.Find(Sections, s => s.Name == property.Name)
                ?? throw new InvalidDataException($"unknown section \"{property.Name}\"");
            ReadSection(section, property.Value, values);
        }

        return values;
    }

    private static void ReadSection(Section section, JsonElement element, Dictionary<string, object> values)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"section \"{section.Name}\" is not an object");
        }

        foreach (var entry in element.EnumerateObject())
        {
            if (entry.Value.ValueKind != section.JsonKind)
            {
                throw new InvalidDataException($"\"{entry.Name}\" in \"{section.Name}\" has a {entry.Value.ValueKind} value");
            }

            if (!values.TryAdd(entry.Name, section.Read(entry.Value)))
            {
                throw new InvalidDataException($"key \"{entry.Name}\" appears twice");
            }
        }
    }

    private sealed record Section(
        string Name,
        Type ValueType,
        JsonValueKind JsonKind,
        Action<Utf8JsonWriter, string, object> Write,
        Func<JsonElement, object> Read);
}
