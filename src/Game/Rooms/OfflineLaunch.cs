using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Rooms;

/// <summary>Starts a level alone: stores it as the current level, switches the room service offline and loads its scene.</summary>
public static class OfflineLaunch
{
    public static void Start(World world, string location, int sector)
    {
        var store = world.Get<PreferencesStore>();
        Constants.StoreCurrentLevel(store, location, sector);
        var rooms = world.Get<RoomService>();
        rooms.OfflineMode = true;
        rooms.LoadScene(location);
    }
}
