/*
 * Tests how the weapon class table is saved, loaded from preferences and taken from a text
 * received from another client. Both loaders fall back to the default table when the text is
 * unusable, but they differ in their effect: the preferences loader also overwrites the stored
 * text with the default, while the string loader leaves the store alone. The log lines tell which
 * path was taken, so most tests compare them together with the table.
 */
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using static Sectorfall.Game.GameData.Constants;

namespace Sectorfall.Game.Tests.GameData;

public sealed class WeaponsClassStorageTests : IDisposable
{
    private const string Key = "weaponsClass";
    /// <summary>
    /// The placeholder takes the length of the stored text. The flushCMD number separates the two
    /// cases: 0 when the text counts as missing, 1 when a load was tried and failed.
    /// </summary>
    private const string FlushedAsMissing = "Class FLUSHED, name: weaponsClass flushCMD: 0 strlen: {0}";
    private const string FlushedAfterAFailedLoad = "Class FLUSHED, name: weaponsClass flushCMD: 1 strlen: {0}";
    private const string LoadError = "Class load ERROR, name: weaponsClass";
    private const string OtherVersion = "Class different version, name: weaponsClass reloading...";

    private readonly GameWorld game = new();

    /// <summary>Case name, the stored text (null: nothing stored), the log lines the load writes ({0}: the stored text's length).</summary>
    public static TheoryData<string, string?, string[]> UnusableStoredTexts => new()
    {
        { "nothing stored", null, [FlushedAsMissing] },
        { "empty", "", [FlushedAsMissing] },
        { "9 characters, treated as missing", "QUJDREVGR", [FlushedAsMissing] },
        { "10 characters, decoded", "QUJDREVGSE", [LoadError, FlushedAfterAFailedLoad] },
        { "valid Base64 that is no record", "QUJDREVGR0hJSktM", [LoadError, FlushedAfterAFailedLoad] },
        { "not Base64", "this is not Base64 at all!", [LoadError, FlushedAfterAFailedLoad] },
        { "another version", WeaponsTableVersion2.Text, [OtherVersion, FlushedAfterAFailedLoad] },
        { "nine classes", CraftedWeaponsTable.TextOf(t => t[..9]), [LoadError, FlushedAfterAFailedLoad] },
    };

    /// <summary>Tables another client could send that must not be taken: case name and text.</summary>
    public static TheoryData<string, string> BadReceivedTables => new()
    {
        { "empty", "" },
        { "9 characters", "QUJDREVGR" },
        { "not Base64", "this is not Base64 at all!" },
        { "valid Base64 that is no record", "QUJDREVGR0hJSktM" },
        { "another version", WeaponsTableVersion2.Text },
        { "nine classes", CraftedWeaponsTable.TextOf(t => t[..9]) },
        { "eleven classes", CraftedWeaponsTable.TextOf(t => [.. t, t[0]]) },
        { "no classes", CraftedWeaponsTable.TextOf(_ => []) },
        { "slot 3", CraftedWeaponsTable.TextOf(t => With(t, 4, w => w with { slot = 3 })) },
        { "slot -1", CraftedWeaponsTable.TextOf(t => With(t, 7, w => w with { slot = -1 })) },
        { "an unknown name", CraftedWeaponsTable.TextOf(t => With(t, 3, w => w with { name = "railgun" })) },
        { "two names swapped", CraftedWeaponsTable.TextOf(t => With(With(t, 0, w => w with { name = "minigun" }), 1, w => w with { name = "sniper" })) },
        { "damaged bytes", Damaged(getWeaponsB64(new WeaponsClass())) },
    };

    [Fact]
    public void DefaultTable_OwnsAndEquipsOnlyThePistole_InClassOrder()
    {
        var table = new WeaponsClass();

        Assert.Equal(3, table.ver());
        Assert.Equal(weaponClassNames, table.wConf.Select(w => w.name));
        Assert.Equal([2, 1, 2, 2, 1, 1, 0, 0, 0, 0], table.wConf.Select(w => w.slot));
        Assert.Equal([2000, 1400, 1000, 700, 400, 550, 500, 0, 300, 500], table.wConf.Select(w => w.price));
        // The first query shows that the pistole is both owned and equipped, the second that no
        // other class is either of the two.
        Assert.Equal(["pistole"], table.wConf.Where(w => w.avail && w.en).Select(w => w.name));
        Assert.Equal(["pistole"], table.wConf.Where(w => w.avail || w.en).Select(w => w.name));
    }

    /// <summary>
    /// The length decides the path before any decoding: nine characters count as missing and log
    /// one flush line, while ten are decoded, fail, and log the error followed by the flush.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableStoredTexts))]
    public void StoredText_ThatCannotBeUsed_IsReplacedByTheDefault_WhichThenLoadsSilently(string @case, string? stored, string[] lines)
    {
        // A null case leaves the key absent, which is not the same as storing an empty text.
        if (stored is not null)
        {
            game.Preferences.SetString(Key, stored);
        }

        var loaded = LoadWeaponsClass(game.Preferences, game.World.Log, new WeaponsClass());

        // An absent text is logged with length 0.
        Assert.Equal(lines.Select(l => string.Format(l, stored?.Length ?? 0)), ClassLines());
        AssertDefault(loaded);
        Assert.Equal(getWeaponsB64(new WeaponsClass()), game.Preferences.GetString(Key));
        // The first load has repaired the store, so the second must add no line. Without clearing,
        // the lines of the first load would still be counted.
        game.Lines.Clear();
        AssertDefault(LoadWeaponsClass(game.Preferences, game.World.Log, new WeaponsClass()));
        Assert.True(ClassLines().Count == 0, @case);
    }

    [Fact]
    public void SavedTable_LoadsBackSilently_WithEveryFieldOfEveryClass()
    {
        var table = RifleAndShotgun();
        // The changed price shows that prices come from the saved text. With the flags alone
        // changed, a loader that filled in default prices would still pass.
        table.wConf[0] = table.wConf[0] with { price = 1234 };

        SaveWeaponsClass(game.Preferences, table);
        var loaded = LoadWeaponsClass(game.Preferences, game.World.Log, new WeaponsClass());

        Assert.Empty(ClassLines());
        Assert.Equal(table.wConf, loaded.wConf);
        Assert.Equal(3, loaded.ver());
    }

    [Fact]
    public void Loaders_NeverHandBackTheDefaultInstanceItself()
    {
        var defaults = new WeaponsClass();

        // A caller may edit the table it gets. If a loader returned the default object, or a new
        // one sharing its array, that edit would change the defaults as well.
        Assert.NotSame(defaults, LoadWeaponsClass(game.Preferences, game.World.Log, defaults));
        Assert.NotSame(defaults, LoadWeaponsClassFromString(game.World.Log, "", defaults));
        Assert.NotSame(defaults.wConf, LoadWeaponsClassFromString(game.World.Log, "", defaults).wConf);
    }

    [Theory]
    [MemberData(nameof(BadReceivedTables))]
    public void ReceivedTable_ThatIsBad_GivesTheDefault_AndLeavesTheStoredTableAlone(string @case, string received)
    {
        // The stored table differs from the default, so a loader that wrote the default back would
        // be noticed below.
        var own = getWeaponsB64(RifleAndShotgun());
        game.Preferences.SetString(Key, own);

        var loaded = LoadWeaponsClassFromString(game.World.Log, received, new WeaponsClass());

        AssertDefault(loaded);
        Assert.Equal(own, game.Preferences.GetString(Key));
        // Exactly one line is allowed, and no flush line, since nothing in the store is replaced.
        Assert.True(ClassLines() is [LoadError] or [OtherVersion], $"{@case}: {string.Join(" | ", ClassLines())}");
    }

    [Fact]
    public void ReceivedTable_ThatIsGood_IsTaken_AndStoresNothing()
    {
        var loaded = LoadWeaponsClassFromString(game.World.Log, getWeaponsB64(RifleAndShotgun()), new WeaponsClass());

        Assert.Equal(RifleAndShotgun().wConf, loaded.wConf);
        // Taking a good table must not make it the player's own: the key stays absent.
        Assert.False(game.Preferences.HasKey(Key));
        Assert.Empty(ClassLines());
    }

    public void Dispose() => game.Dispose();

    /// <summary>The default table with the rifle and the shotgun owned and equipped as well.</summary>
    internal static WeaponsClass RifleAndShotgun()
    {
        var table = new WeaponsClass();
        foreach (var name in new[] { "rifle", "shotgun" })
        {
            var i = WeaponClassIndex(name);
            // The with expression yields a changed copy, so it has to be put back into the array.
            table.wConf[i] = table.wConf[i] with { avail = true, en = true };
        }

        return table;
    }

    /// <summary>
    /// Works on a copy of the array, so calls can be nested to change two entries, as the swapped
    /// names do.
    /// </summary>
    private static WPStruct[] With(WPStruct[] table, int index, Func<WPStruct, WPStruct> change)
    {
        var copy = table.ToArray();
        copy[index] = change(copy[index]);
        return copy;
    }

    /// <summary>
    /// Flips one bit in the middle byte and encodes again. The text stays valid Base64 of the same
    /// length, so the damage has to be found in the record itself.
    /// </summary>
    private static string Damaged(string text)
    {
        var bytes = Convert.FromBase64String(text);
        bytes[bytes.Length / 2] ^= 0x10;
        return Convert.ToBase64String(bytes);
    }

    private static void AssertDefault(WeaponsClass table) => Assert.Equal(new WeaponsClass().wConf, table.wConf);

    /// <summary>
    /// Keeps only lines that begin with "Class ", so other messages of the world cannot upset the
    /// exact comparisons.
    /// </summary>
    private List<string> ClassLines() => [.. game.Lines.Messages.Where(m => m.StartsWith("Class ", StringComparison.Ordinal))];
}
