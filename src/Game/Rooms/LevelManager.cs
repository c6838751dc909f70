using Sectorfall.Game.GameData;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// One per level scene: switches on the zone of the sector being played and no other, tells the lamps whether this
/// is a night level, and gives the sun hard shadows when real-time shadows are on.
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
        if (sector >= zones.Length)
        {
            Log.Warning($"Sector {sector} is not in this level; no zone is enabled.");
        }
        else if (sector >= 0)
        {
            zones[sector].SetActive(true);
        }

        LighterEnable.isEnabled = isNight;
        if (theSun is not null)
        {
            theSun.Shadows = StoredKeys.RTShadows.Read(store) > 0;
        }
    }
}
