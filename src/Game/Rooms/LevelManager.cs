using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// One per level scene: zeroes the level's frag counters, switches on the zone of the sector being played and no other, tells the lamps whether this
/// is a night level, and gives the sun hard shadows when real-time shadows are on. A sector without a zone here
/// cannot be played (no start, no room): the level says so and goes back to the menu.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>One zone per sector, in sector order (editor data).</summary>
    public Entity[] zones = [];

    /// <summary>Night levels light their lamps (editor data).</summary>
    public bool isNight;

    /// <summary>The scene's sun (editor data).</summary>
    public Light? theSun;

    protected override void OnCreated()
    {
        // Frags count from the level's start, before any death is replayed to a late joiner, not from the start of
        // the player's character: a client that joins late has seen the deaths the others have.
        HUDProcessing.i_frags_zombies = 0;
        HUDProcessing.i_frags_players = 0;
        foreach (var zone in zones)
        {
            zone.SetActive(false);
        }

        var store = World.Get<PreferencesStore>();
        var sector = StoredKeys.LocationNumInLevel.Read(store);
        if (sector >= 0 && sector < zones.Length)
        {
            zones[sector].SetActive(true);
        }
        else
        {
            Log.Error($"Sector {sector} is not in this level ({zones.Length} sectors); going back to the menu.");
            World.Get<RoomService>().LeaveRoom();
            World.Scenes.LoadAsync(0);
        }

        LighterEnable.isEnabled = isNight;
        if (theSun is not null)
        {
            theSun.Shadows = StoredKeys.RTShadows.Read(store) > 0;
        }
    }
}
