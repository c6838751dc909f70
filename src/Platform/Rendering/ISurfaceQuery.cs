using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Ray casts against the World's colliders, provided by the physics side as a World service. Particle systems that
/// report contacts and projected shadows use it; without one, particles pass through everything.
/// </summary>
public interface ISurfaceQuery
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/> metres along a unit-direction ray. Main thread.</summary>
    bool Raycast(Ray ray, float maxDistance, out SurfaceHit hit);
}
