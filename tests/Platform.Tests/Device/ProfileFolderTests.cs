/*
 * Pins down how a profile name becomes a folder: no name gives sectorfall/default under the data
 * home, and a valid name gives sectorfall/profiles/NAME. Resolve creates the folder as it goes, so
 * the tests check the disk as well as the returned paths, inside a temporary data home removed by
 * Dispose. The choice of data home from the environment is tested apart, as a pure function of two
 * strings.
 */
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Tests.Preferences;

namespace Sectorfall.Platform.Tests.Device;

public sealed class ProfileFolderTests : IDisposable
{
    private readonly TempFolder dataHome = new();

    public void Dispose() => dataHome.Dispose();

    /// <summary>
    /// The last name is exactly 64 characters (26 + 26 + 10 + 2), the longest allowed, and "conman"
    /// shows that a reserved device name is refused as a whole name, not as a prefix.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("default")]
    [InlineData("Player_2")]
    [InlineData("second-instance")]
    [InlineData("0123456789")]
    [InlineData("conman")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_")]
    public void PlainName_GetsItsOwnFolder_UnderProfiles(string name)
    {
        var profile = ProfileFolder.Resolve(name, dataHome.Path);

        Assert.True(ProfileFolder.IsValidName(name));
        Assert.Equal(name, profile.Name);
        Assert.Equal(Path.Combine(dataHome.Path, "sectorfall", "profiles", name), profile.Path);
        Assert.True(Directory.Exists(profile.Path));
    }

    /// <summary>
    /// Covers path separators, dots, spaces, letters outside ASCII, Windows device names in mixed
    /// case, and a name of 65 characters, one over the limit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("C:x")]
    [InlineData("con ")]
    [InlineData("a b")]
    [InlineData("name.")]
    [InlineData("ünïcode")]
    [InlineData("игрок")]
    [InlineData("a\u0000b")]
    [InlineData("CON")]
    [InlineData("nul")]
    [InlineData("Lpt1")]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_x")]
    public void BadName_IsRefused_NamingTheRule_AndCreatesNothing(string name)
    {
        Assert.False(ProfileFolder.IsValidName(name));
        var error = Assert.Throws<ArgumentException>(() => ProfileFolder.Resolve(name, dataHome.Path));

        Assert.Contains("1 to 64 ASCII letters, digits, '-' or '_'", error.Message);
        // Not even the sectorfall parent may appear, so the name has to be checked before a folder
        // is made.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dataHome.Path));
    }

    [Fact]
    public void DefaultProfile_LivesInTheDefaultFolder_WithItsFilesInside()
    {
        var profile = ProfileFolder.Resolve(null, dataHome.Path);

        Assert.Null(profile.Name);
        Assert.Equal(Path.Combine(dataHome.Path, "sectorfall", "default"), profile.Path);
        Assert.True(Directory.Exists(profile.Path));
        Assert.Equal(Path.Combine(profile.Path, "preferences.json"), profile.PreferencesFile);
        Assert.Equal(Path.Combine(profile.Path, "sectorfall.log"), profile.LogFile);
        Assert.Equal(Path.Combine(profile.Path, "device-id"), profile.DeviceIdFile);
    }

    [Fact]
    public void NamedProfile_DoesNotShareFilesWithTheDefault()
    {
        var first = ProfileFolder.Resolve(null, dataHome.Path);
        // A profile named "default" goes under profiles, which keeps it apart from the unnamed
        // one.
        var second = ProfileFolder.Resolve("default", dataHome.Path);

        Assert.NotEqual(first.PreferencesFile, second.PreferencesFile);
    }

    /// <summary>
    /// An unset, empty or relative variable falls back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/player", "/data/xdg")]
    [InlineData(null, "/home/player", "/home/player/.local/share")]
    [InlineData("", "/home/player", "/home/player/.local/share")]
    [InlineData("relative/data", "/home/player", "/home/player/.local/share")]
    public void XdgDataHome_IsUsedOnlyWhenAbsolute(string? variable, string home, string expected)
    {
        Assert.Equal(expected, ProfileFolder.XdgDataHome(variable, home));
    }
}
