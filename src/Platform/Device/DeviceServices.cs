using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Text;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Platform.Device;

/// <summary>
/// What the game asks of the machine: which platform, a stable device identifier, the screen, the frame rate
/// the loop aims for, whether the screen may sleep, whether the internet is reachable, and a way to quit.
/// Main thread only.
/// </summary>
public sealed class DeviceServices
{
    private static readonly (OSPlatform Platform, string Name)[] PlatformNames =
    [
        (OSPlatform.Linux, "Linux"),
        (OSPlatform.Windows, "Windows"),
        (OSPlatform.OSX, "OSX"),
        (OSPlatform.FreeBSD, "FreeBSD"),
    ];

    private static readonly string CurrentPlatformName =
        Array.Find(PlatformNames, p => RuntimeInformation.IsOSPlatform(p.Platform)).Name ?? "Unknown";

    private readonly ProfileFolder profile;
    private readonly Log log;
    private readonly Func<bool> internetProbe;
    private string? deviceId;

    /// <param name="internetProbe">Answers <see cref="IsInternetReachable"/>; by default, whether any
    /// non-loopback network interface is up.</param>
    public DeviceServices(ProfileFolder profile, Log log, IScreenInfo? screen = null, Func<bool>? internetProbe = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(log);
        this.profile = profile;
        this.log = log;
        Screen = screen ?? new HeadlessScreen();
        this.internetProbe = internetProbe ?? AnyNetworkInterfaceUp;
    }

    /// <summary>"Linux", "Windows", "OSX", "FreeBSD", or "Unknown".</summary>
    public string PlatformName => CurrentPlatformName;

    /// <summary>
    /// A random identifier kept in the profile's own file (outside the preferences, so wiping them keeps it),
    /// made on first use. An unreadable or garbled file is replaced by a new identifier, with a log line.
    /// </summary>
    public string DeviceUniqueIdentifier => deviceId ??= LoadOrCreateDeviceId();

    /// <summary>
    /// A random identifier made for this running game only: two games started on one profile share the device
    /// identifier but not this.
    /// </summary>
    public string SessionIdentifier { get; } = NewSessionIdentifier();

    public IScreenInfo Screen { get; }

    /// <summary>Frames per second the App's loop aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True: the backend keeps the screen from dimming or sleeping while the game runs.</summary>
    public bool NeverSleep { get; set; }

    /// <summary>Asks the probe each time; a probe that throws counts as unreachable (and is logged).</summary>
    public bool IsInternetReachable
    {
        get
        {
            try
            {
                return internetProbe();
            }
            catch (Exception e)
            {
                log.Warning($"Internet reachability probe failed ({e.GetType().Name}: {e.Message}); treating the internet as unreachable.");
                return false;
            }
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the App's loop ends the run at the end of the frame in which it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    private static bool AnyNetworkInterfaceUp() =>
        NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);

    // Two games on one machine run with the same seed, so this does not come from the World's seeded source.
    private static string NewSessionIdentifier()
    {
#pragma warning disable RS0030
        return Guid.NewGuid().ToString("D");
#pragma warning restore RS0030
    }

    private string LoadOrCreateDeviceId()
    {
        var path = profile.DeviceIdFile;
        string? problem = null;
        if (File.Exists(path))
        {
            try
            {
                if (Guid.TryParseExact(File.ReadAllText(path).Trim(), "D", out var stored))
                {
                    return stored.ToString("D");
                }

                problem = "holds no valid identifier";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"could not be read ({e.Message})";
            }
        }

        // The device's identifier must differ between machines, so it does not come from the World's seeded source.
#pragma warning disable RS0030
        var id = Guid.NewGuid().ToString("D");
#pragma warning restore RS0030
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id));
            if (problem is not null)
            {
                log.Warning($"Device id file {path} {problem}; replaced it with a new identifier.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write device id file {path} ({e.Message}); the identifier lasts for this run only.");
        }

        return id;
    }
}
