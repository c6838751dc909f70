/*
 * Answers raycasts against a flat floor by arithmetic alone, so contact tests need no physics.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>The ground plane y = 0 as one collider owned by an entity.</summary>
internal sealed class FloorQuery(Entity owner) : ISurfaceQuery
{
    public bool Raycast(Ray ray, float maxDistance, out SurfaceHit hit)
    {
        hit = default;
        if (ray.Direction.Y >= 0f || ray.Origin.Y < 0f)
        {
            return false;
        }

        // Solves Origin.Y + distance × Direction.Y = 0: from height 1 with Direction.Y = -0.5,
        // that is 1 / 0.5 = 2.
        var distance = ray.Origin.Y / -ray.Direction.Y;
        if (distance > maxDistance)
        {
            return false;
        }

        hit = new SurfaceHit(ray.GetPoint(distance), Vector3.UnitY, distance, owner);
        return true;
    }
}
