using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>One ray hit: world point and surface normal, distance from the ray's origin in metres, and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;

    /// <summary>The entity of the collider.</summary>
    public Entity Entity => Collider.Entity;

    public Transform Transform => Collider.Transform;
}
