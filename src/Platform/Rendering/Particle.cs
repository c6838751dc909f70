using System.Numerics;

namespace Sectorfall.Platform.Rendering;

/// <summary>One live particle; positions and velocities are in the system's simulation space (metres, m/s).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Diameter in metres at emission, before the size-over-life factor.</summary>
    public float StartSize;

    /// <summary>Age as a fraction of lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathF.Min(Age / Lifetime, 1f) : 1f;
}
