using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.Tests.Support;

/// <summary>
/// A headless game World as the App makes it, with its own profile in a temporary folder (so its preferences file and
/// device identifier are real and its own), and a capture of its log.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly DirectoryInfo folder;
    private readonly bool ownsFolder;
    private readonly string profile;
    private readonly int seed;

    public GameWorld(string profile = "player", int seed = 1)
        : this(Directory.CreateTempSubdirectory("sectorfall-game-"), ownsFolder: true, profile, seed)
    {
    }

    private GameWorld(DirectoryInfo folder, bool ownsFolder, string profile, int seed)
    {
        this.folder = folder;
        this.ownsFolder = ownsFolder;
        this.profile = profile;
        this.seed = seed;
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Lines] });
        var profileFolder = ProfileFolder.Resolve(profile, folder.FullName);
        Preferences = World.Provide(new PreferencesStore(profileFolder.PreferencesFile, World.Log));
        World.Provide(new DeviceServices(profileFolder, World.Log));
        GameSetup.Install(World);
        World.Scenes.Load(0);
    }

    public World World { get; }

    public PreferencesStore Preferences { get; }

    public CaptureLogSink Lines { get; } = new();

    /// <summary>The running level's player spawn, if a level runs.</summary>
    public PlayerSpawn? Spawn => World.Scenes.Active.FindComponent<PlayerSpawn>();

    /// <summary>
    /// A second game started on this one's profile (as a second window without its own profile is): the same
    /// preferences file and device identifier, the same seed.
    /// </summary>
    public GameWorld SecondGameOnThisProfile() => new(folder, ownsFolder: false, profile, seed);

    /// <summary>Runs frames until the condition holds; fails naming what did not happen.</summary>
    public void RunUntil(string what, Func<bool> condition, int frames = 300)
    {
        using (World.Enter())
        {
            Assert.True(World.RunUntil(condition, frames), $"Not within {frames} frames: {what}.\n{string.Join("\n", Lines.Messages)}");
        }

        Assert.False(World.Log.HasFaults, string.Join("\n", World.Log.Faults));
    }

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder)
        {
            folder.Delete(recursive: true);
        }
    }
}
