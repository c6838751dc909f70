using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// Builds the level's walkable area once the sector's zone is chosen: the ground, less everything the active static
/// box colliders block. Navigation builds it off the main thread (it takes a good part of a second on the big levels)
/// and the area is handed to navigation on the first frame after it is ready.
/// </summary>
public sealed class LevelNavigation : Component, IFrameUpdate
{
    private NavMeshBuild? building;

    /// <summary>Width along X and depth along Z of the ground, centred on the origin.</summary>
    public Vector2 GroundSize { get; init; }

    /// <summary>The build in progress, if any (tests wait on it; the game polls it each frame).</summary>
    internal NavMeshBuild? Building => building;

    /// <summary>The walkable area, once built.</summary>
    public NavMesh? Area { get; private set; }

    public void OnFrame()
    {
        if (building is not { IsDone: true } done)
        {
            return;
        }

        building = null;
        if (done.Mesh is not { } area)
        {
            Log.Error($"The walkable area could not be built: {done.Failure}");
            return;
        }

        Area = area;
        World.Get<NavigationSystem>().Mesh = area;
        Log.Info($"Walkable area ready: {Area.CellCount} cells in {Area.RegionCount} regions");
    }

    /// <summary>The ground and the active static boxes of the scene, as navigation reads them.</summary>
    public NavGeometry Gather()
    {
        var geometry = new NavGeometry();
        var half = new Vector3(GroundSize.X / 2, 0, GroundSize.Y / 2);
        geometry.AddQuad(-half, half);
        foreach (var box in World.Scenes.Active.FindComponents<BoxCollider>())
        {
            if (IsStaticBlocker(box, out var navBox))
            {
                geometry.AddBox(navBox);
            }
        }

        return geometry;
    }

    protected override void OnStart()
    {
        building = World.Get<NavigationSystem>().BuildInBackground(Gather());
    }

    private static bool IsStaticBlocker(BoxCollider box, out NavBox navBox)
    {
        navBox = default;
        if (!box.IsActiveAndEnabled || box.IsTrigger || box.AttachedBody is not null)
        {
            return false;
        }

        var transform = box.Transform;
        var center = transform.TransformPoint(box.Center);
        var size = box.Size * transform.LossyScale;
        var yaw = GameMath.ToEuler(transform.Rotation).Y;
        navBox = new NavBox(center, size, yaw);
        return true;
    }
}
