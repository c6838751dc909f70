using Sectorfall.Game.Content.Levels;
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

    public GameWorld(string profile = "player", int seed = 1)
    {
        folder = Directory.CreateTempSubdirectory("sectorfall-game-");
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

    /// <summary>Runs frames until the condition holds; fails naming what did not happen.</summary>
    public void RunUntil(string what, Func<bool> condition, int frames = 300)
    {
        using (World.Enter())
        {
            Assert.True(World.RunUntil(condition, frames), $"Not within {frames} frames: {what}.\n{string.Join("\n", Lines.Messages)}");
        }

        Assert.False(World.Log.HasFaults, string.Join("\n", World.Log.Faults));
    }

    /// <summary>
    /// Waits for the running level's walkable area, which is built in the background (zombies made before it is ready
    /// stand still); the navigation takes it at the next frame.
    /// </summary>
    public void AwaitWalkableArea() =>
        Assert.True(World.Scenes.Active.FindComponent<LevelNavigation>()!.Building!.Wait(TimeSpan.FromSeconds(60)), "No walkable area within a minute.");

    public void Dispose()
    {
        World.Dispose();
        folder.Delete(recursive: true);
    }
}
