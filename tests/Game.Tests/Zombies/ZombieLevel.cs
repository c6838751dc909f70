using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Tests.Shared;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>A real level played alone, with the local character put where a test wants it (or left at its start).</summary>
internal sealed class ZombieLevel : IDisposable
{
    public ZombieLevel(string location, int sector, Vector3? playerAt = null)
    {
        Constants.StoreCurrentLevel(Game.Preferences, location, sector);
        OfflineLaunch.Start(World, location, sector);
        Game.Steps.WaitUntil("the local character exists", () => World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is not null, frames: 300);

        // Zombies made before the walkable area is ready stand still meanwhile.
        WalkableArea.AwaitBuilt(Game);
        Player = World.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!;
        // The zombies may kill the player, who does not fight back: the level plays on rather than ending in the menu.
        Player.GetComponentInChildren<HUDProcessing>(includeInactive: true)!.finishOnce = false;
        if (playerAt is { } at)
        {
            Player.Transform.Position = at;
        }
    }

    public GameWorld Game { get; } = new();

    public World World => Game.World;

    public Entity Player { get; }

    public StepScript Steps => Game.Steps;

    public List<ZombieManager> Zombies => World.Scenes.Active.FindComponents<ZombieManager>();

    public List<ZSpawner> Spawners => World.Scenes.Active.FindComponents<ZSpawner>();

    /// <summary>Runs game seconds, holding the character in place (nothing here steers it).</summary>
    public void Run(float seconds)
    {
        using (World.Enter())
        {
            var at = Player.Transform.Position;
            for (var t = 0f; t < seconds; t += 1f)
            {
                World.RunFor(1f);
                Player.Transform.Position = at;
            }
        }

        Assert.False(World.Log.HasFaults, string.Join("\n", World.Log.Faults));
    }

    public T In<T>(Func<T> read)
    {
        using (World.Enter())
        {
            return read();
        }
    }

    public void Dispose() => Game.Dispose();
}
