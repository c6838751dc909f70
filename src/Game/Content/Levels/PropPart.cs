using System.Numerics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Levels;

/// <summary>One coloured piece of a prop's model, in the prop's own space.</summary>
public sealed record PropPart(string Name, Mesh Mesh, Color Color, Vector3 Offset = default, float Glow = 0f)
{
    /// <summary>Stretches a shared unit mesh to the prop's size.</summary>
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Turns the mesh in the prop's space (a wheel's axle across the car).</summary>
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>The box round the piece in the prop's space: centre and full size, metres.</summary>
    public (Vector3 Center, Vector3 Size) Bounds
    {
        get
        {
            var extents = Mesh.BoundsExtents * Scale;
            var turn = Matrix4x4.CreateFromQuaternion(Rotation);
            var reach = new Vector3(
                (MathF.Abs(turn.M11) * extents.X) + (MathF.Abs(turn.M21) * extents.Y) + (MathF.Abs(turn.M31) * extents.Z),
                (MathF.Abs(turn.M12) * extents.X) + (MathF.Abs(turn.M22) * extents.Y) + (MathF.Abs(turn.M32) * extents.Z),
                (MathF.Abs(turn.M13) * extents.X) + (MathF.Abs(turn.M23) * extents.Y) + (MathF.Abs(turn.M33) * extents.Z));
            return (Offset + Vector3.Transform(Mesh.BoundsCenter * Scale, Rotation), 2f * reach);
        }
    }
}
