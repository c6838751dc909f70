using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// A body out of the simulation with its posed colliders, and the reach that holds them all round the body's entity
/// in any pose its bones can turn to: the lengths along each chain of bones from the body down to a collider's entity,
/// scaled as the transforms on the way scale them, plus the collider's own reach round its entity. A query that misses
/// the sphere of that reach misses every collider of the body without posing one; a collider's place is asked only
/// when a query reaches its body. The reach is measured again only after the layout below the body changed (a local
/// position, a scale, a child joining or leaving), never for a turn: animated bones turn.
/// </summary>
internal sealed class PosedBody(Body body)
{
    private readonly List<Collider> colliders = [];
    private int layoutSeen;
    private bool layoutKnown;
    private float localReach;
    private float widestOwnReach;

    public Body Body { get; } = body;

    public List<Collider> Colliders => colliders;

    /// <summary>Where the body's entity is now, in world space.</summary>
    public Vector3 Centre => Body.Transform.Position;

    /// <summary>Metres round <see cref="Centre"/> within which every collider of the body lies, whatever the bones' turns.</summary>
    public float Reach
    {
        get
        {
            var transform = Body.Transform;
            if (!layoutKnown || layoutSeen != transform.LayoutChangesBelow)
            {
                Measure();
            }

            return (localReach * WorldScale(transform)) + widestOwnReach;
        }
    }

    public void Add(Collider collider)
    {
        colliders.Add(collider);
        layoutKnown = false;
    }

    public void Remove(Collider collider)
    {
        colliders.Remove(collider);
        layoutKnown = false;
    }

    /// <summary>The largest factor by which the transforms from the world down to this one stretch a length.</summary>
    private static float WorldScale(Transform transform)
    {
        var factor = 1f;
        for (var up = transform; up is not null; up = up.Parent)
        {
            factor *= Stretch(up.LocalScale);
        }

        return factor;
    }

    private static float Stretch(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    private void Measure()
    {
        var top = Body.Transform;
        localReach = 0f;
        widestOwnReach = 0f;
        foreach (var collider in colliders)
        {
            localReach = MathF.Max(localReach, ChainLength(collider.Transform, top));
            widestOwnReach = MathF.Max(widestOwnReach, collider.PosedReach);
        }

        layoutSeen = top.LayoutChangesBelow;
        layoutKnown = true;
    }

    /// <summary>
    /// The longest distance a transform can be from one above it, in the upper one's local units: each step up adds
    /// the local offset to what lies below, stretched by the step's scale. Infinite when the upper one is not above.
    /// </summary>
    private static float ChainLength(Transform from, Transform top)
    {
        var length = 0f;
        for (var step = from; step != top; step = step.Parent)
        {
            if (step is null)
            {
                return float.PositiveInfinity;
            }

            length = step.LocalPosition.Length() + (Stretch(step.LocalScale) * length);
        }

        return length;
    }
}
