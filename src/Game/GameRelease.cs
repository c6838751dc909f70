using System.Reflection;

namespace Sectorfall.Game;

/// <summary>
/// Which build of the game this is: one version (the projects' Version), shown by --version and by the room server's
/// banner, beside the game version of the room protocol that peers must speak (<see cref="GameSetup.GameVersion"/>).
/// </summary>
public static class GameRelease
{
    public static string Version { get; } =
        typeof(GameRelease).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"Sectorfall" and the version, e.g. "Sectorfall 1.5.0".</summary>
    public static string Name => $"Sectorfall {Version}";

    /// <summary>What --version prints: the name and the room protocol's game version.</summary>
    public static string VersionLine => $"{Name} (room protocol: game version {GameSetup.GameVersion})";
}
