using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;

namespace Sectorfall.App.StartScreen;

/// <summary>
/// Starts the level the player picked. A location's scene carries the location's name; until that scene
/// is registered, or for a sector the location does not have, the choice ends in a notice instead. Main thread only.
/// </summary>
public sealed class LevelChooser(World world)
{
    /// <summary>What the last choice could not do, for the screen to show; null when there is nothing to say.</summary>
    public string? Notice { get; private set; }

    /// <summary>Chooses sector <paramref name="sector"/> of <paramref name="location"/>.</summary>
    public void Choose(string location, int sector)
    {
        var key = LocationCatalogue.LevelKey(location, sector);
        var refusal = !LocationCatalogue.TryParseLevelKey(key, out _, out _) ? $"There is no level {key}"
            : !world.Scenes.IsRegistered(location) ? $"Level {key} is not built yet"
            : null;
        if (refusal is not null)
        {
            Notice = refusal;
            world.Log.Warning(Notice);
            return;
        }

        Notice = null;
        world.Log.Info($"Starting level {key} offline");
        OfflineLaunch.Start(world, location, sector);
    }

    /// <summary>Chooses the level a key names; the key must already be valid.</summary>
    public void Choose(string levelKey)
    {
        if (!LocationCatalogue.TryParseLevelKey(levelKey, out var location, out var sector))
        {
            throw new ArgumentException($"'{levelKey}' is not a level key.", nameof(levelKey));
        }

        Choose(location, sector);
    }
}
