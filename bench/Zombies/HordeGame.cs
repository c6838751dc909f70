using Sectorfall.Game;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>One player's game in the horde benchmark: a World of its own with a profile in a temporary folder.</summary>
internal sealed class HordeGame : IDisposable
{
    private readonly DirectoryInfo folder;

    public HordeGame(string profile, string levelKey)
    {
        if (!LevelKey.TryParse(levelKey, out var level))
        {
            throw new ArgumentException($"No level '{levelKey}' (levels are named like map1_0).", nameof(levelKey));
        }

        folder = Directory.CreateTempSubdirectory("sectorfall-horde-");
        World = new World(new WorldOptions { Seed = 3 });
        GameSetup.Install(World, ProfileFolder.Resolve(profile, folder.FullName), GameDevices.Headless());
        Constants.StoreCurrentLevel(World.Get<PreferencesStore>(), level.Location, level.Sector);
        Location = level.Location;
        Sector = level.Sector;
        Rooms = World.Get<RoomService>();
    }

    public World World { get; }

    public RoomService Rooms { get; }

    /// <summary>The level's scene: its location's name.</summary>
    public string Location { get; }

    public int Sector { get; }

    public Entity? LocalPlayer => World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer;

    /// <summary>
    /// Keeps the horde at its size: the display does not end the level at its goal, and no player kicks (a struck
    /// player kicks back, and a kick on any game's copy can kill its zombie).
    /// </summary>
    public void KeepTheHordeWhole()
    {
        LocalPlayer!.GetComponentInChildren<HUDProcessing>()!.finishOnce = false;
        foreach (var kick in World.Scenes.Active.FindComponents<ZKickHandler>(includeInactive: true))
        {
            kick.Enabled = false;
        }
    }

    /// <summary>
    /// Tops the local player's health and armour up, as a stream of medical kits would: the crowd would otherwise kill
    /// the players within seconds, and every later frame would time zombies round corpses under the death overlay.
    /// </summary>
    public void KeepThePlayerAlive()
    {
        if (LocalPlayer?.GetComponent<AttackHandler>() is { isDead: false } health)
        {
            using (World.Enter())
            {
                (health.hp, health.armor) = (100f, 100f);
            }
        }
    }

    public void Dispose()
    {
        World.Dispose();
        folder.Delete(recursive: true);
    }
}
