using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>The answer of a walkable-area query: a point on the walkable area and its distance from the query point.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
