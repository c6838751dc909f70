using Sectorfall.Bench.Zombies;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>
/// Where a screenshot harness runs: the window, and one player in a room of its own on a loopback room server, with
/// the level's spawners off and no zombies but those the harness places. The first argument without '=' is the
/// folder the screenshots go to; `level=NAME` picks the level; `shadows=on` turns on the sun's shadows (off by default
/// in the game's settings).
/// </summary>
internal static class GalleryRoom
{
    /// <summary>Runs <paramref name="shoot"/> with the room, the window's renderer, the player's character and the folder.</summary>
    public static int Run(string[] args, string title, Action<HordeRoom, DesktopRenderer, PlayerMovement, string> shoot)
    {
        var folder = args.FirstOrDefault(a => !a.Contains('=')) ?? "gallery";
        var level = HordeBench.Option(args, "level") ?? "map1_0";
        if (!BenchWindow.TryOpen(title))
        {
            return 1;
        }

        try
        {
            Directory.CreateDirectory(folder);
            using var room = new HordeRoom(level, 1);
            var world = room.Master.World;
            using var renderer = world.Provide(new DesktopRenderer());
            if (HordeBench.Option(args, "shadows") == "on" && RenderWorld.Of(world).Sun is { } sun)
            {
                sun.Shadows = true;
            }

            HordeBench.SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, 0);
            shoot(room, renderer, room.Master.LocalPlayer!.GetComponent<PlayerMovement>()!, folder);
            return 0;
        }
        finally
        {
            RenderWindow.Close();
        }
    }
}
