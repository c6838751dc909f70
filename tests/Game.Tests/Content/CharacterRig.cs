using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Content;

/// <summary>Builds a character's body with its skeleton and controller in a World.</summary>
internal static class CharacterRig
{
    public static (Entity Body, AnimationController Controller) Build(World world, SkeletonDefinition skeleton, AnimationSetup setup)
    {
        var body = world.Scenes.Active.CreateEntity(skeleton.Name);
        skeleton.Build(body);
        var controller = body.AddComponent<AnimationController>();
        controller.Setup = setup;
        return (body, controller);
    }

    public static Vector3 At(Entity body, string bone) => body.FindDeep(bone)!.Transform.Position;

    /// <summary>The lowest point of a bone's piece, from its centre and half height (pieces hang along the bone's Y).</summary>
    public static float PieceBottom(Entity body, SkeletonDefinition skeleton, string bone)
    {
        var transform = body.FindDeep(bone)!.Transform;
        var piece = skeleton[bone].Piece;
        var lowest = float.MaxValue;
        foreach (var corner in Corners(piece.Size / 2f))
        {
            lowest = MathF.Min(lowest, transform.TransformPoint(piece.Offset + corner).Y);
        }

        return lowest;
    }

    private static IEnumerable<Vector3> Corners(Vector3 half)
    {
        for (var i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        }
    }
}
