using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Lets the renderer's blob shadows and contact-reporting particles find surfaces through the physics world's ray
/// casts. Provide it as the World's <see cref="ISurfaceQuery"/>. Main thread.
/// </summary>
public sealed class PhysicsSurfaceQuery(PhysicsWorld physics) : ISurfaceQuery
{
    /// <summary>The layers whose colliders count as surfaces; the level's own ("Default") unless set.</summary>
    public int LayerMask { get; set; } = 1 << LayerTable.Default;

    public bool Raycast(Ray ray, float maxDistance, out SurfaceHit hit)
    {
        if (physics.Raycast(ray.Origin, ray.Direction, out var found, maxDistance, LayerMask))
        {
            hit = new SurfaceHit(found.Point, found.Normal, found.Distance, found.Entity);
            return true;
        }

        hit = default;
        return false;
    }
}
