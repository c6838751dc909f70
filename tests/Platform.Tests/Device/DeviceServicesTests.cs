/*
 * Checks that a device id is kept in a file of the profile folder, apart from the preferences,
 * while a session id belongs to one DeviceServices instance. A test plays a fresh start of the
 * game by building another DeviceServices on the same temporary data home, so what survives must
 * have come from disk. Log lines land in a shared sink, which lets tests tell a silent first
 * creation from a repaired file. The internet check is passed in as a delegate, so no network is
 * needed.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Tests.Preferences;

namespace Sectorfall.Platform.Tests.Device;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempFolder dataHome = new();
    private readonly CaptureLogSink sink = new();
    private readonly Log log = new();

    public DeviceServicesTests()
    {
        log.AddSink(sink);
    }

    public void Dispose() => dataHome.Dispose();

    /// <summary>
    /// Resolves the profile again and builds a new instance per call, so two calls with the same
    /// name stand for two runs on one folder.
    /// </summary>
    private DeviceServices Device(string? profileName = null, Func<bool>? probe = null) =>
        new(ProfileFolder.Resolve(profileName, dataHome.Path), log, internetProbe: probe);

    [Fact]
    public void DeviceId_IsAGuid_StableAcrossInstances_AndPerProfile()
    {
        var id = Device().DeviceUniqueIdentifier;

        // Format "D" accepts just the hyphenated form, without braces or parentheses.
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, Device().DeviceUniqueIdentifier);
        Assert.NotEqual(id, Device("second").DeviceUniqueIdentifier);
        // Asked again after the second profile made its own id, to show that this did not
        // overwrite the default one.
        Assert.Equal(id, Device().DeviceUniqueIdentifier);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void SessionId_DiffersBetweenTwoRunsOnOneProfile_WhileTheDeviceIdIsShared()
    {
        var (first, second) = (Device(), Device());

        Assert.Equal(first.DeviceUniqueIdentifier, second.DeviceUniqueIdentifier);
        Assert.NotEqual(first.SessionIdentifier, second.SessionIdentifier);
        Assert.Equal(first.SessionIdentifier, first.SessionIdentifier);
    }

    [Fact]
    public void DeviceId_SurvivesAWipedAndADeletedPreferencesStore()
    {
        var profile = ProfileFolder.Resolve(null, dataHome.Path);
        var id = new DeviceServices(profile, log).DeviceUniqueIdentifier;
        var preferences = new PreferencesStore(profile.PreferencesFile, log);
        preferences.SetInt("Version", 1004);
        preferences.Save();

        preferences.DeleteAll();
        preferences.Save();
        Assert.Equal(id, new DeviceServices(profile, log).DeviceUniqueIdentifier);

        File.Delete(profile.PreferencesFile);
        Assert.Equal(id, new DeviceServices(profile, log).DeviceUniqueIdentifier);
    }

    /// <summary>
    /// The fourth case is one hex digit short in its last group, 11 instead of 12, so a near miss
    /// is replaced like plain garbage.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("not-a-guid\n")]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950")]
    [InlineData("\u0000\u00ff binary")]
    public void GarbledIdFile_IsReplacedByANewId_WithALogLine(string content)
    {
        var profile = ProfileFolder.Resolve(null, dataHome.Path);
        File.WriteAllText(profile.DeviceIdFile, content);

        var id = new DeviceServices(profile, log).DeviceUniqueIdentifier;

        Assert.True(Guid.TryParseExact(id, "D", out _));
        // Compares the whole file, so the new id must be written without a line end or other
        // padding.
        Assert.Equal(id, File.ReadAllText(profile.DeviceIdFile));
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(profile.DeviceIdFile, warning.Message);
        Assert.Equal(id, new DeviceServices(profile, log).DeviceUniqueIdentifier);
    }

    [Fact]
    public void IdFile_WithSurroundingWhitespace_KeepsItsId()
    {
        var profile = ProfileFolder.Resolve(null, dataHome.Path);
        const string id = "0f8fad5b-d9cb-469f-a165-70867728950e";
        File.WriteAllText(profile.DeviceIdFile, $"  {id}\r\n");

        Assert.Equal(id, new DeviceServices(profile, log).DeviceUniqueIdentifier);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void InternetReachability_AsksTheProbeEachTime_AndAThrowingProbeMeansUnreachable()
    {
        // The queue holds one answer per read, so a cached result would show up as a wrong second
        // value.
        var answers = new Queue<Func<bool>>([() => true, () => false, () => throw new InvalidOperationException("no route")]);
        var device = Device(probe: () => answers.Dequeue()());

        Assert.True(device.IsInternetReachable);
        Assert.False(device.IsInternetReachable);
        Assert.False(device.IsInternetReachable);
        // A plain false is not logged; the one entry comes from the probe that threw.
        Assert.Contains("no route", Assert.Single(sink.Entries).Message);
    }
}
