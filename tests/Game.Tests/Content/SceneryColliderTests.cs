/*
 * Checks in each location that every drawn piece of a movement-blocking prop fits inside one solid
 * box collider of that prop. The level is launched offline and its props are gathered from the
 * scene's roots. InPropSpace turns colliders and mesh bounds alike into axis-aligned boxes in the
 * prop's space, where Covers compares them. Pieces that stick out are collected, so one failure
 * reports them together.
 */
using System.Numerics;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Content;

/// <summary>The built scenery of every level: what is drawn of a solid piece is what shots, characters and the camera meet.</summary>
public sealed class SceneryColliderTests
{
    /// <summary>Rounding allowed between a mesh's bounds and its collider, metres.</summary>
    private const float Tolerance = 0.001f;

    [Theory]
    [MemberData(nameof(LevelLayoutTests.Locations), MemberType = typeof(LevelLayoutTests))]
    public void EveryPieceOfSolidScenery_LiesInsideOneOfItsPropsSolidColliders(string location)
    {
        using var game = new GameWorld();
        OfflineLaunch.Start(game.World, location, 0);
        game.Steps.WaitUntil("the level is built", () => game.World.Scenes.Active.Name == location, frames: 5);

        var props = game.World.Scenes.Active.Roots
            .Where(root => root.Name == "Scenery" || root.Name.StartsWith("Zone ", StringComparison.Ordinal))
            .SelectMany(root => root.Children)
            .Where(prop => PropKinds.Find(prop.Name) is { BlocksMovement: true })
            .ToList();
        // Without this, a renamed root or prop would leave nothing to check and the test would
        // pass.
        Assert.NotEmpty(props);
        var uncovered = new List<string>();
        foreach (var prop in props)
        {
            var colliders = prop.Children.Select(c => c.GetComponent<BoxCollider>()).OfType<BoxCollider>().ToList();
            // Solid and on the level's own layer: what characters, shots and the camera all meet.
            Assert.All(colliders, box => Assert.True(!box.IsTrigger && box.Layer == LayerTable.Default, $"{box.Entity.Path} is a trigger or off the level's layer"));
            var boxes = colliders.Select(box => InPropSpace(prop, box.Transform, box.Center, box.Size / 2)).ToList();
            foreach (var piece in prop.Children.Select(c => c.GetComponent<MeshRenderer>()).OfType<MeshRenderer>())
            {
                var (low, high) = InPropSpace(prop, piece.Transform, piece.Mesh!.BoundsCenter, piece.Mesh.BoundsExtents);
                // One box has to hold the whole piece: a piece spanning two adjoining colliders
                // counts as uncovered, and so does each piece of a prop without colliders.
                if (!boxes.Exists(box => Covers(box, low, high)))
                {
                    uncovered.Add($"{piece.Entity.Path} at {prop.Transform.Position}: {low} to {high}");
                }
            }
        }

        Assert.True(uncovered.Count == 0, $"{uncovered.Count} pieces stand out of every collider of their prop:\n{string.Join("\n", uncovered)}");
    }

    /// <summary>
    /// Takes the largest overshoot on any axis, negative when the piece is well inside. With a box
    /// from -1, a piece from -1.0005 overshoots by 0.0005 and passes; one from -1.01 overshoots by
    /// 0.01 and fails.
    /// </summary>
    private static bool Covers((Vector3 Low, Vector3 High) box, Vector3 low, Vector3 high) =>
        Vector3.Max(box.Low - low, high - box.High) is var over && MathF.Max(over.X, MathF.Max(over.Y, over.Z)) <= Tolerance;

    /// <summary>The box round a piece's local box (centre, half size) as the prop's own space sees it.</summary>
    private static (Vector3 Low, Vector3 High) InPropSpace(Entity prop, Transform piece, Vector3 center, Vector3 extents)
    {
        // System.Numerics applies the left matrix first: piece to world, then world to prop.
        // Comparing in the prop's space keeps the prop's own rotation from widening the boxes.
        var toProp = piece.LocalToWorld * prop.Transform.WorldToLocal;
        // The bounds start inside out, so the first corner sets both.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            // Bits 0, 1 and 2 pick the side on X, Y and Z: corner 5 gives (1, -1, 1). All eight
            // are needed because a turned piece can have any corner outermost.
            var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var point = Vector3.Transform(center + (sign * extents), toProp);
            low = Vector3.Min(low, point);
            high = Vector3.Max(high, point);
        }

        return (low, high);
    }
}
