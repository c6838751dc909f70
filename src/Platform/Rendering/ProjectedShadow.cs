using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// A soft dark blob cast from the entity's position along <see cref="LightDirection"/> onto the first surface below
/// (the World's <see cref="ISurfaceQuery"/>, else the ground plane y = 0). Cheaper than real shadows for crowds.
/// </summary>
public sealed class ProjectedShadow : Component
{
    /// <summary>The direction the light travels; need not be unit length.</summary>
    public Vector3 LightDirection { get; set; } = -Vector3.UnitY;

    /// <summary>Blob diameter in metres.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Darkness at the blob's centre, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.55f;

    /// <summary>Farther surfaces get no blob.</summary>
    public float MaxDistance { get; set; } = 10f;

    /// <summary>Where the blob lands this frame, or null when no surface is within reach.</summary>
    public SurfaceHit? FindSurface()
    {
        var direction = LightDirection.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(LightDirection);
        var origin = Transform.Position;
        if (World.TryGet<ISurfaceQuery>(out var query))
        {
            return query.Raycast(new Ray(origin, direction), MaxDistance, out var hit) ? hit : null;
        }

        if (direction.Y > -1e-4f || origin.Y < 0f)
        {
            return null;
        }

        var distance = origin.Y / -direction.Y;
        return distance <= MaxDistance ? new SurfaceHit(origin + (direction * distance), Vector3.UnitY, distance, null) : null;
    }

    protected override void OnEnabled() => RenderWorld.Of(World).Add(this);

    protected override void OnDisabled() => RenderWorld.Of(World).Remove(this);
}
