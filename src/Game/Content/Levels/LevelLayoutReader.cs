using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// Reads and checks the level files that ship inside the game ("Levels/&lt;location&gt;.json"). A file that fails to
/// parse or to pass the checks is reported with every problem found, never half-loaded.
/// </summary>
public static class LevelLayoutReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The locations that have a level file.</summary>
    public static IEnumerable<string> ShippedLocations() =>
        typeof(LevelLayoutReader).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..^".json".Length]);

    /// <summary>Loads a shipped level file; throws <see cref="InvalidDataException"/> listing its problems.</summary>
    public static LevelLayout Load(string location)
    {
        using var stream = typeof(LevelLayoutReader).Assembly.GetManifestResourceStream($"{ResourcePrefix}{location}.json")
            ?? throw new InvalidDataException($"There is no level file for location '{location}'.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), location);
    }

    /// <summary>Parses and checks a level file's text.</summary>
    public static LevelLayout Parse(string json, string source)
    {
        LevelLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<LevelLayout>(json, Options);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Level file {source} is not valid: {exception.Message}", exception);
        }

        if (layout is null)
        {
            throw new InvalidDataException($"Level file {source} is empty.");
        }

        var problems = LevelLayoutChecks.Find(layout);
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"Level file {source} has {problems.Count.ToString(CultureInfo.InvariantCulture)} problem(s):\n  " + string.Join("\n  ", problems));
        }

        return layout;
    }

    private static string ResourcePrefix => $"{typeof(LevelLayoutReader).Namespace}.";
}
