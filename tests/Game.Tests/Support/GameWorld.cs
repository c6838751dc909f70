using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;
using Sectorfall.Tests.Shared;

namespace Sectorfall.Game.Tests.Support;

/// <summary>
/// A headless game World as the App makes it, with its own profile in a temporary folder (so its preferences file and
/// device identifier are real and its own), a scripted input device, silent sound, and a capture of its log.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly DirectoryInfo folder;
    private readonly bool ownsFolder;
    private readonly string profile;
    private readonly int seed;

    /// <param name="input">The device the game reads, made from the World and <see cref="Device"/> (a recording around it, a replay in its place); <see cref="Device"/> itself by default.</param>
    public GameWorld(string profile = "player", int seed = 1, Func<World, IInputDevice, IInputDevice>? input = null)
        : this(Directory.CreateTempSubdirectory("sectorfall-game-"), ownsFolder: true, profile, seed, input)
    {
    }

    private GameWorld(DirectoryInfo folder, bool ownsFolder, string profile, int seed, Func<World, IInputDevice, IInputDevice>? input = null)
    {
        this.folder = folder;
        this.ownsFolder = ownsFolder;
        this.profile = profile;
        this.seed = seed;
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Lines] });
        GameSetup.Install(World, ProfileFolder.Resolve(profile, folder.FullName), new GameDevices(input?.Invoke(World, Device) ?? Device, new SilentAudioBackend()));
        Preferences = World.Get<PreferencesStore>();
        Steps = new StepScript(World, Lines);
    }

    public World World { get; }

    public PreferencesStore Preferences { get; }

    /// <summary>The keyboard, mouse, pads and fingers the game reads, set by the test.</summary>
    public ScriptedInputDevice Device { get; } = new(GameInputMap.Desktop);

    public CaptureLogSink Lines { get; } = new();

    /// <summary>Steps the World as a script: do, wait until (within a frame limit named after the step), check.</summary>
    public StepScript Steps { get; }

    /// <summary>The running level's player spawn, if a level runs.</summary>
    public PlayerSpawn? Spawn => World.Scenes.Active.FindComponent<PlayerSpawn>();

    /// <summary>
    /// A second game started on this one's profile (as a second window without its own profile is): the same
    /// preferences file and device identifier, the same seed.
    /// </summary>
    public GameWorld SecondGameOnThisProfile() => new(folder, ownsFolder: false, profile, seed);

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder)
        {
            folder.Delete(recursive: true);
        }
    }
}
