using System.Text;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Preferences;

/// <summary>
/// The device's preferences: a flat map from text keys to int, float or text values, kept in one file.
/// A value keeps the type it was written with; reading it as another type gives the reader's default.
/// Nothing here throws into the game loop: a damaged file is moved aside (and logged) and the store starts empty,
/// a failed save is logged and the values stay in memory. Main thread only.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <summary>Loads <paramref name="filePath"/> at once; a missing file is an empty store.</summary>
    public PreferencesStore(string filePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True after any set, or a delete that removed something, until the next successful <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Test seam: called with the temp file's path after it is flushed and before it replaces the file.</summary>
    internal Action<string>? TempFileFlushed { get; set; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, WellFormed(value));

    public bool HasKey(string key) => values.ContainsKey(WellFormed(key));

    public void DeleteKey(string key)
    {
        if (values.Remove(WellFormed(key)))
        {
            HasUnsavedChanges = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            HasUnsavedChanges = true;
        }
    }

    /// <summary>
    /// Writes every value to the file, replacing it atomically. On failure (disk full, no permission) logs an error,
    /// keeps the values in memory and leaves <see cref="HasUnsavedChanges"/> set; never throws.
    /// </summary>
    public void Save()
    {
        try
        {
            AtomicFile.Write(FilePath, PreferencesFileFormat.Write(values), TempFileFlushed);
            HasUnsavedChanges = false;
        }
        catch (Exception e)
        {
            log.Error($"Could not save preferences to {FilePath} ({e.GetType().Name}: {e.Message}); the values are kept in memory.");
        }
    }

    private T Get<T>(string key, T defaultValue) =>
        values.TryGetValue(WellFormed(key), out var value) && value is T typed ? typed : defaultValue;

    private void Set(string key, object value)
    {
        values[WellFormed(key)] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// The file holds UTF-8, where an unpaired surrogate becomes U+FFFD; doing the same in memory makes a key or
    /// value read back the same before and after a reload.
    /// </summary>
    private static string WellFormed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.AsSpan().IndexOfAnyInRange('\ud800', '\udfff') < 0
            ? text
            : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }

    private void Load()
    {
        // A directory or nothing at the path: nothing stored yet (a save reports what is wrong).
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            foreach (var (key, value) in PreferencesFileFormat.Read(File.ReadAllBytes(FilePath)))
            {
                values.Add(key, value);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException || PreferencesFileFormat.IsBadContent(e))
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    /// <summary>
    /// Copies the stored file beside itself as <c>{file}.{label}-{n}</c> with the first free n, before the caller
    /// replaces what it holds (a store wipe keeps the player's old progress this way). Returns the copy's path, or null
    /// when there is no file yet or the copy failed (logged).
    /// </summary>
    public string? CopyAside(string label)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        if (!File.Exists(FilePath))
        {
            return null;
        }

        var aside = FreeAsidePath(label);
        try
        {
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {FilePath} could not be copied to {aside} ({e.Message}).");
            return null;
        }
    }

    private void MoveAside(string reason)
    {
        var aside = FreeAsidePath("corrupt");
        try
        {
            File.Move(FilePath, aside);
            log.Warning($"Preferences file {FilePath} could not be read ({reason}); moved it to {aside} and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {FilePath} could not be read ({reason}) nor moved to {aside} ({e.Message}); started with empty preferences.");
        }
    }

    private string FreeAsidePath(string label)
    {
        for (var number = 1; ; number++)
        {
            var path = $"{FilePath}.{label}-{number}";
            if (!Path.Exists(path))
            {
                return path;
            }
        }
    }
}
