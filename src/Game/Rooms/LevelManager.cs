using Sectorfall.Game.GameData;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// One per level scene: switches on the zone of the sector being played and no other, tells the lamps whether this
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
