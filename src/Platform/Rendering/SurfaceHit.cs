using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>Where a ray met a collider: the point and surface normal in world space, the distance, the collider's entity.</summary>
public readonly record struct SurfaceHit(Vector3 Point, Vector3 Normal, float Distance, Entity? Entity);
