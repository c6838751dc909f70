/*
 * Stands the character at awkward spots of map1, lets the camera settle for sixty frames, then
 * checks where it ended. Five points of the near plane are each tested twice: against physics
 * colliders, and through Inside against the mesh bounds of the scenery, so a piece without a
 * collider is caught too. After that come the line from the camera to the gimbal pivot and the
 * drawn place of the reticle.
 */
using System.Numerics;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Player;

/// <summary>
/// The camera behind the shoulder among the real scenery of the survivors' base: at the gate's walls and beside its
/// tents it keeps its whole near plane out of every piece and the character in sight, and the reticle stays on the
/// aim point wherever the camera was pulled to.
/// </summary>
public sealed class CameraInSceneryTests
{
    [Theory]
    [InlineData("the holder inside a tent", -5.2f, 8f, 90f, 5f)]
    [InlineData("along the gate's wall", 19f, 3f, 180f, 10f)]
    [InlineData("looking down over the gate's wall", 19f, -6f, 45f, 40f)]
    [InlineData("turning round the gate's wall end", 19f, -2f, 45f, 10f)]
    public void TheCamera_EndsOutsideTheScenery_WithTheCharacterInSight(string where, float x, float z, float yaw, float pitch)
    {
        using var rig = new PlayerRig("map1", 1);
        var at = new Vector3(x, 0f, z);
        var body = rig.Character.GetComponent<Body>()!;
        // Place, speed and look angles are set again before each frame, so nothing that moves the
        // body or turns the view in one frame adds up while the camera settles.
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Character.Transform.Position = at;
            body.Velocity = Vector3.Zero;
            rig.Movement.rotationX = yaw;
            rig.Movement.rotationY = pitch;
            rig.Frames(1);
        }

        var physics = rig.World.Get<PhysicsWorld>();
        var camera = rig.MainCamera;
        var screen = camera.ScreenSize;
        // The origin of a ray through a pixel is used as the near plane's point under it; four
        // corners and the centre stand for the whole plane.
        var nearPlane = new[] { Vector2.Zero, new Vector2(screen.X, 0f), screen, new Vector2(0f, screen.Y), screen / 2 }
            .Select(point => camera.ScreenPointToRay(point).Origin).ToList();
        var scenery = rig.World.Scenes.Active.Roots.Where(r => r.Name == "Scenery" || r.Name.StartsWith("Zone 1", StringComparison.Ordinal))
            .SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()).ToList();
        foreach (var point in nearPlane)
        {
            Assert.False(physics.CheckSphere(point, 0.01f, rig.Movement.lmAnticlip, QueryTriggers.Ignore), $"{where}: the near plane at {point} lies in a collider");
            var inside = scenery.Find(piece => Inside(piece, point));
            Assert.True(inside is null, $"{where}: the near plane at {point} lies in {inside?.Entity.Path}");
        }

        var pivot = rig.Movement.gimbalPivot!.Transform.Position;
        Assert.False(physics.Linecast(camera.Transform.Position, pivot, out var hidden, rig.Movement.lmAnticlip), $"{where}: {hidden.Collider?.Entity.Path} hides the character");
        var aim = rig.Drawn(rig.Movement.aimTarget!.Transform.Position);
        var (reticle, _) = rig.Reticle(ScreenCrosshair.ClearColor);
        Assert.True(Vector2.Distance(reticle, aim) < 1f, $"{where}: the reticle is drawn at {reticle}, the aim point at {aim}");
    }

    private static bool Inside(MeshRenderer piece, Vector3 world)
    {
        // Working in the piece's own space lets a plain box test follow its rotation. The whole
        // bounding box counts, hollows included, while a point exactly on a face is outside: with
        // centre 1 and extent 2, X must lie between -1 and 3.
        var local = piece.Transform.InverseTransformPoint(world) - piece.Mesh!.BoundsCenter;
        var extents = piece.Mesh.BoundsExtents;
        return MathF.Abs(local.X) < extents.X && MathF.Abs(local.Y) < extents.Y && MathF.Abs(local.Z) < extents.Z;
    }
}
