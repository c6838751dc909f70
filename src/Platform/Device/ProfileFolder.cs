namespace Sectorfall.Platform.Device;

/// <summary>
/// Where one player's files live: "&lt;user data folder&gt;/sectorfall/default" for the default profile,
/// "&lt;user data folder&gt;/sectorfall/profiles/NAME" for a named one (so two instances on one machine are two players).
/// The user data folder follows the XDG rules on Linux and is the local application data folder elsewhere.
/// </summary>
public sealed class ProfileFolder
{
    public const int MaxNameLength = 64;
    private const string GameFolder = "sectorfall";
    private const string NameRule = "a profile name is 1 to 64 ASCII letters, digits, '-' or '_'";

    // Names that a Windows folder cannot carry; refused everywhere so that a profile moves between machines.
    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private ProfileFolder(string? name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The profile's name; null for the default profile.</summary>
    public string? Name { get; }

    /// <summary>The profile's folder (absolute); it exists once <see cref="Resolve"/> has returned.</summary>
    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, "preferences.json");

    public string LogFile => System.IO.Path.Combine(Path, "sectorfall.log");

    public string DeviceIdFile => System.IO.Path.Combine(Path, "device-id");

    /// <summary>
    /// The folder of profile <paramref name="profileName"/> (null: the default profile) under
    /// <paramref name="dataHome"/> (null: the user's data folder), created if missing.
    /// Throws <see cref="ArgumentException"/> when the name breaks the rule of <see cref="IsValidName"/>.
    /// </summary>
    public static ProfileFolder Resolve(string? profileName, string? dataHome = null)
    {
        if (profileName is not null && !IsValidName(profileName))
        {
            throw new ArgumentException($"Profile name \"{profileName}\" is not allowed: {NameRule}, and not a reserved device name such as CON.", nameof(profileName));
        }

        var gameFolder = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataHome ?? UserDataHome()), GameFolder);
        var path = profileName is null
            ? System.IO.Path.Combine(gameFolder, "default")
            : System.IO.Path.Combine(gameFolder, "profiles", profileName);
        Directory.CreateDirectory(path);
        return new ProfileFolder(profileName, path);
    }

    /// <summary>True for 1 to 64 ASCII letters, digits, '-' and '_' that are not a reserved device name.</summary>
    public static bool IsValidName(string name) =>
        name is { Length: > 0 and <= MaxNameLength }
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
        && !ReservedNames.Contains(name);

    /// <summary>The user's data folder: the XDG data home on Linux, the local application data folder elsewhere.</summary>
    public static string UserDataHome() => OperatingSystem.IsLinux()
        ? XdgDataHome(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
        : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);

    /// <summary>XDG: the variable when it is an absolute path, otherwise "~/.local/share".</summary>
    internal static string XdgDataHome(string? xdgDataHome, string userHome) =>
        !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(userHome, ".local", "share");
}
