using System.Numerics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Levels;

/// <summary>One coloured piece of a prop's model, in the prop's own space.</summary>
public sealed record PropPart(string Name, Mesh Mesh, Color Color, Vector3 Offset = default, float Glow = 0f)
{
    /// <summary>Stretches a shared unit mesh to the prop's size.</summary>
    public Vector3 Scale { get; init; } = Vector3.One;
}
