using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;

namespace Sectorfall.App.StartScreen;

/// <summary>
/// Starts the level the player picked. A location's scene carries the location's name; until that scene
/// is registered the choice ends in a notice instead (a sector the location does not have is no <see cref="LevelKey"/>).
/// Main thread only.
/// </summary>
public sealed class LevelChooser(World world)
{
    /// <summary>What the last choice could not do, for the screen to show; null when there is nothing to say.</summary>
    public string? Notice { get; private set; }

    /// <summary>Plays the level alone, or shows why it cannot.</summary>
    public void Choose(LevelKey level)
    {
        if (!world.Scenes.IsRegistered(level.Location))
        {
            Notice = $"Level {level} is not built yet";
            world.Log.Warning(Notice);
            return;
        }

        Notice = null;
        world.Log.Info($"Starting level {level} offline");
        OfflineLaunch.Start(world, level.Location, level.Sector);
    }
}
