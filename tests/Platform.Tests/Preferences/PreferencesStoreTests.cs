/*
 * Checks that a preferences store brings ints, floats and strings back exactly after a save, and
 * how it treats missing, damaged and unwritable files. Tests mostly work on one path in a temp
 * folder: Open builds a new store there, so a second Open plays the part of a program restart and
 * sees only what Save put on disk. The stores write to one log whose sink captures entries, which
 * lets a test demand silence as well as a particular warning or error. For the mixed-type data,
 * Set, Get and AssertSame choose the typed call from the runtime type of the boxed value.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Platform.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder, sink and log start
    /// fresh and no file or log entry carries over.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly CaptureLogSink sink = new();
    private readonly Log log = new();

    public PreferencesStoreTests()
    {
        // Attached before any test opens a store, because opening a damaged file already logs its
        // warning.
        log.AddSink(sink);
    }

    private string FilePath => folder.File("preferences.json");

    public void Dispose() => folder.Dispose();

    private PreferencesStore Open() => new(FilePath, log);

    /// <summary>
    /// The boxed type matters as much as the value: 2f has to come back as a float although it is a
    /// whole number, and NaN and infinity have no number form in JSON. Keep the keys distinct,
    /// since one test writes all rows into a single store, where a repeated key would overwrite the
    /// earlier row.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "totalFunds", 0 },
        { "Version", 1004 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "SensX", 2f },
        { "third", 1f / 3 },
        { "tiny", float.Epsilon },
        { "big", float.MaxValue },
        { "negative zero", -0f },
        { "nan", float.NaN },
        { "infinity", float.NegativeInfinity },
        { "locationName", "map1" },
        { "empty", "" },
        { "result_map1", "0,0,0" },
        { "ключ", "Привет, мир" },
        { "quotes \"}{ \\ /", "line\nbreak\ttab \"quoted\" \\ \u0000 end" },
        { "", "emoji \U0001F9DF and combining e\u0301" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_ReadsBackExactly_AfterSaveAndReopen(string key, object value)
    {
        var store = Open();
        Set(store, key, value);
        store.Save();

        var reopened = Open();

        // Asked separately because Get falls back to a default instead of failing on a lost key.
        Assert.True(reopened.HasKey(key));
        AssertSame(value, Get(reopened, key, value));
        // An entry here would mean that the save failed or that the store took its own file for a
        // damaged one.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void ManyValues_OfEveryType_SurviveOneFileTogether()
    {
        var store = Open();
        foreach (var row in Values)
        {
            Set(store, (string)row[0], row[1]);
        }

        store.Save();
        var reopened = Open();

        // Reading starts only after every row is written, so a value that disturbs its neighbours
        // in the file, such as the key full of quotes and braces, shows up here.
        foreach (var row in Values)
        {
            AssertSame(row[1], Get(reopened, (string)row[0], row[1]));
        }
    }

    [Fact]
    public void Read_WithAnotherTypeThanWritten_GivesTheDefault_BeforeAndAfterReopen()
    {
        var store = Open();
        store.SetInt("Version", 1004);
        store.SetFloat("SensX", 2.5f);
        store.SetString("locationName", "map2");
        store.Save();

        // The same reads run on the store that wrote the values and on one that loaded them, so
        // the type kept in memory and the type kept in the file must agree.
        foreach (var s in new[] { store, Open() })
        {
            // No conversion takes place: the int 1004 read as a float gives -1, not 1004.
            Assert.Equal(-1f, s.GetFloat("Version", -1f));
            Assert.Equal("none", s.GetString("Version", "none"));
            Assert.Equal(7, s.GetInt("SensX", 7));
            Assert.Equal(5, s.GetInt("locationName", 5));
            // The mismatched reads above must not have changed or dropped the stored int.
            Assert.Equal(1004, s.GetInt("Version"));
        }
    }

    [Fact]
    public void Set_WithAnotherType_ReplacesTheValueAndItsType()
    {
        var store = Open();
        store.SetInt("key", 3);
        // A key holds one value of one type. Were the old int kept beside the string, the file
        // would list the key under two types, which a store refuses as damage on opening.
        store.SetString("key", "three");
        store.Save();

        var reopened = Open();

        Assert.Equal(-1, reopened.GetInt("key", -1));
        Assert.Equal("three", reopened.GetString("key"));
    }

    [Fact]
    public void MissingKey_GivesTheReadersDefault()
    {
        var store = Open();

        Assert.False(store.HasKey("lastWeapon"));
        Assert.Equal(5, store.GetInt("lastWeapon", 5));
        Assert.Equal(0, store.GetInt("lastWeapon"));
        Assert.Equal(2f, store.GetFloat("SensY", 2f));
        Assert.Equal("null", store.GetString("locationName", "null"));
        Assert.Equal("", store.GetString("locationName"));
    }

    [Fact]
    public void DeleteAll_ThenSave_LeavesAnEmptyStoreOnDisk()
    {
        var store = Open();
        store.SetInt("totalFrags", 40);
        store.SetFloat("SensX", 3f);
        store.SetString("weaponsClass", "AAAA");
        store.Save();

        store.DeleteAll();
        Assert.False(store.HasKey("totalFrags"));
        // DeleteAll works in memory only; the file keeps the old values until the next Save.
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        var reopened = Open();

        Assert.False(reopened.HasKey("totalFrags"));
        Assert.False(reopened.HasKey("SensX"));
        Assert.False(reopened.HasKey("weaponsClass"));
    }

    [Fact]
    public void DeleteKey_RemovesOnlyThatKey()
    {
        var store = Open();
        store.SetInt("godmode", 1);
        store.SetInt("showFPS", 1);
        store.DeleteKey("godmode");
        // Deleting a key that does not exist is allowed and does nothing.
        store.DeleteKey("never written");
        store.Save();

        var reopened = Open();

        Assert.False(reopened.HasKey("godmode"));
        Assert.Equal(1, reopened.GetInt("showFPS"));
    }

    [Fact]
    public void UnsavedChanges_AreTrackedUntilASuccessfulSave()
    {
        var store = Open();
        Assert.False(store.HasUnsavedChanges);

        // Deletions that remove nothing do not count as changes, so neither call marks the store
        // as unsaved.
        store.DeleteKey("absent");
        store.DeleteAll();
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("a", 1);
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.False(store.HasUnsavedChanges);

        store.DeleteKey("a");
        Assert.True(store.HasUnsavedChanges);
        // The deletion was not saved, so this store loads "a" from disk, and loading does not
        // count as a change.
        Assert.False(Open().HasUnsavedChanges);
    }

    [Fact]
    public void UnpairedSurrogates_ReadTheSame_BeforeAndAfterReopen()
    {
        // Half of a surrogate pair has no valid UTF-8 form, so neither this key nor the value
        // below can reach the file unchanged.
        const string key = "half \ud800 pair";
        var store = Open();
        store.SetString(key, "value \udc00");
        // Read before the save, so the replacement character has to show in memory already and not
        // only after a reopen.
        var before = store.GetString(key);
        store.Save();

        var reopened = Open();

        // The lookup uses the raw key with its lone surrogate, so it succeeds only if that key
        // still matches the form that was saved.
        Assert.Equal(before, reopened.GetString(key));
        Assert.Equal("value \uFFFD", reopened.GetString(key));
    }

    [Fact]
    public void MissingFile_IsAnEmptyStore_WithoutLogLines_AndSaveCreatesIt()
    {
        // Neither "not" nor "yet" exists, so Save has to create the folders as well as the file.
        var path = Path.Combine(folder.Path, "not", "yet", "preferences.json");
        var store = new PreferencesStore(path, log);

        Assert.False(store.HasKey("Version"));
        Assert.Empty(sink.Entries);

        store.SetInt("Version", 1004);
        store.Save();
        Assert.Equal(1004, new PreferencesStore(path, log).GetInt("Version"));
    }

    /// <summary>
    /// Besides broken syntax, the cases cover a missing or different format number, values of the
    /// wrong kind, 99999999999 (above the int limit of 2147483647), one key under two types, an
    /// unknown section and an escaped lone surrogate. One bad part condemns the whole file: in the
    /// case that lacks only its last brace, Version 1004 is legible but still not kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": 1, \"ints\": {\"Version\": 1004}")]
    [InlineData("{\"format\": 2, \"ints\": {}}")]
    [InlineData("{\"ints\": {\"Version\": 1004}}")]
    [InlineData("{\"format\": 1, \"ints\": {\"Version\": \"1004\"}}")]
    [InlineData("{\"format\": 1, \"ints\": {\"Version\": 10.5}}")]
    [InlineData("{\"format\": 1, \"ints\": {\"Version\": 99999999999}}")]
    [InlineData("{\"format\": 1, \"floats\": {\"SensX\": \"fast\"}}")]
    [InlineData("{\"format\": 1, \"ints\": {\"a\": 1}, \"strings\": {\"a\": \"x\"}}")]
    [InlineData("{\"format\": 1, \"colours\": {}}")]
    [InlineData("{\"format\": 1, \"strings\": {\"bad\": \"\\ud800\"}}")]
    [InlineData("\u0000\u0001\u0002 binary")]
    public void DamagedFile_IsMovedAside_Logged_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        var aside = FilePath + ".corrupt-1";
        Assert.False(store.HasKey("Version"));
        Assert.False(File.Exists(FilePath));
        // The file is moved with its text unchanged, so its contents can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(aside, warning.Message);
    }

    [Fact]
    public void FileStartingWithAByteOrderMark_IsRead_AndLeftInPlace()
    {
        var store = Open();
        store.SetInt("Version", 1004);
        store.SetString("locationName", "map2");
        store.Save();
        // The new array, including the read of the old bytes, is complete before WriteAllBytes
        // opens the file, so reading and rewriting one path in a single statement works.
        File.WriteAllBytes(FilePath, [.. System.Text.Encoding.UTF8.Preamble, .. File.ReadAllBytes(FilePath)]);

        var reopened = Open();

        Assert.Equal(1004, reopened.GetInt("Version"));
        Assert.Equal("map2", reopened.GetString("locationName"));
        Assert.True(File.Exists(FilePath));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void DamagedFile_TakesTheNextFreeAsideName_AndTheStoreSavesAfresh()
    {
        // The first aside name is taken, so the new damage has to go to ".corrupt-2" and leave the
        // older copy as it was.
        File.WriteAllText(FilePath + ".corrupt-1", "older damage");
        File.WriteAllText(FilePath, "new damage");

        var store = Open();
        store.SetInt("Version", 1004);
        store.Save();

        Assert.Equal("older damage", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Equal("new damage", File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal(1004, Open().GetInt("Version"));
    }

    [Fact]
    public void SaveInterrupted_BetweenWriteAndRename_LeavesThePreviousStore_AndALaterSaveWorks()
    {
        var store = Open();
        store.SetInt("totalFunds", 100);
        store.SetString("locationName", "map1");
        store.Save();

        store.SetInt("totalFunds", 250);
        store.DeleteKey("locationName");
        string? interruptedTemp = null;
        // The callback gets the temp file's path once it is written but before it replaces the
        // real file. Throwing here leaves the disk as a crash at that moment would, and Save must
        // absorb the IOException.
        store.TempFileFlushed = temp =>
        {
            interruptedTemp = temp;
            throw new IOException("simulated crash before rename");
        };
        store.Save();

        Assert.NotNull(interruptedTemp);
        Assert.True(File.Exists(interruptedTemp));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(250, store.GetInt("totalFunds"));
        // The leftover temp file is neither loaded nor treated as damage: the new store sees the
        // 100 and "map1" of the last completed save.
        var reopened = Open();
        Assert.Equal(100, reopened.GetInt("totalFunds"));
        Assert.Equal("map1", reopened.GetString("locationName"));
        Assert.False(File.Exists(FilePath + ".corrupt-1"));

        // This store has no throwing callback, so its save completes, and it must also clear away
        // the temp file left by the other store.
        reopened.SetInt("totalFunds", 300);
        reopened.Save();

        Assert.False(File.Exists(interruptedTemp));
        Assert.Equal(300, Open().GetInt("totalFunds"));
        Assert.Equal("map1", Open().GetString("locationName"));
    }

    [Fact]
    public void SaveThatFails_LogsAnError_KeepsTheValues_AndDoesNotThrow()
    {
        // A folder standing where the file should be makes the final rename fail, as a permission error would.
        Directory.CreateDirectory(FilePath);
        var store = Open();
        store.SetInt("totalFrags", 12);

        store.Save();

        // Exactly one entry, so opening on the folder logged nothing and the error comes from
        // Save.
        var error = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(FilePath, error.Message);
        // The change stays marked and the value stays in memory, so a later Save can try again.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(12, store.GetInt("totalFrags"));
    }

    /// <summary>
    /// Anything that is neither int nor float is cast to string, so a row of another type fails
    /// with an InvalidCastException.
    /// </summary>
    private static void Set(PreferencesStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>
    /// Only the type of "like" is used. The fallbacks appear in no row of Values, so a lost key
    /// cannot pass for a stored value. The three arms have no common type, so each result is boxed
    /// as its own; without the string arm, ints would be converted to float.
    /// </summary>
    private static object Get(PreferencesStore store, string key, object like) => like switch
    {
        int => store.GetInt(key, -12345),
        float => store.GetFloat(key, -12345f),
        _ => store.GetString(key, "<default>"),
    };

    private static void AssertSame(object expected, object actual)
    {
        if (expected is float f)
        {
            // Compares bits because -0f equals 0f as a number, and a lost sign would go unnoticed.
            // IsType also rejects a float that came back as an int.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Assert.IsType<float>(actual)));
        }
        else
        {
            Assert.Equal(expected, actual);
        }
    }
}
