using Sectorfall.Game.Content.Levels;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Game.Tests.Support;

/// <summary>
/// The running level's walkable area, waited for as the game gets it: built in the background from the level's first
/// frame and handed to navigation on the first frame after it is ready. A small level's may be ready before its first
/// frame is over (and the build is then gone by the time a test looks), a big level's on a loaded machine takes many
/// seconds: the wait is on the build itself, by the clock, with a generous limit.
/// </summary>
public static class WalkableArea
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static NavMesh AwaitBuilt(GameWorld game)
    {
        game.Steps.WaitUntil("the walkable area is being built", () => Navigation(game) is { Building: not null } or { Area: not null }, frames: 5);
        Assert.True(Navigation(game)!.Building?.Wait(Patience) ?? true, $"the walkable area was not built within {Patience.TotalSeconds} s");
        game.Steps.WaitUntil("the walkable area is handed to navigation", () => game.World.Get<NavigationSystem>().Mesh is not null, frames: 2);
        return game.World.Get<NavigationSystem>().Mesh!;
    }

    private static LevelNavigation? Navigation(GameWorld game) => game.World.Scenes.Active.FindComponent<LevelNavigation>();
}
