using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// A collision shape on an entity. It joins the nearest <see cref="Body"/> on its entity or above it (several
/// colliders make one compound body, placed where they are relative to the body when they join); without a body it
/// is static level geometry. A trigger makes no contacts and reports overlaps instead (<see cref="ITriggerEnter"/>).
/// The shape is made on enable from the entity's scale and this collider's values; changing a value remakes it.
/// A static collider stays where it was enabled: give a moving thing a kinematic body.
/// </summary>
public abstract class Collider : Component, ILayerChange
{
    /// <summary>Sizes are clamped to at least this, in metres.</summary>
    public const float MinimumSize = 1e-3f;

    private Vector3 center;
    private bool isTrigger;

    /// <summary>The shape's centre in the entity's own axes, in metres (scaled with the entity).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Remake();
        }
    }

    /// <summary>A trigger makes no contacts; it reports overlaps to the components of both entities.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Remake();
        }
    }

    /// <summary>The body the collider belongs to while it is in the physics world; null while static or out of it.</summary>
    public Body? AttachedBody { get; internal set; }

    /// <summary>
    /// The entity's layer, which decides contacts and query masks. Queries and triggers see a change at once; for
    /// contacts it counts from the next time two shapes come near (re-enable the collider to apply it at once).
    /// </summary>
    public int Layer => Entity.Layer;

    internal int Id { get; set; }

    /// <summary>The physics body holding the shapes: the attached body's, or the collider's own static one.</summary>
    internal RigidBody? Owner { get; set; }

    internal bool OwnsStaticBody { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    internal PhysicsWorld? Physics { get; private set; }

    /// <summary>The shape of a collider on a body out of the simulation, posed from the entity at query time.</summary>
    internal RigidBodyShape? PosedShape { get; set; }

    /// <summary>How far the posed shape reaches from its entity's origin, for a quick miss test.</summary>
    internal float PosedReach { get; set; }

    /// <summary>Where the trigger search found the posed shape in the step numbered <see cref="PosedStep"/>.</summary>
    internal (JVector Position, JQuaternion Orientation, JBoundingBox Box) PosedAtStep { get; set; }

    internal int PosedStep { get; set; }

    /// <summary>The tree of entities whose sphere a query meets before this posed collider.</summary>
    internal PosedTree? PosedTree { get; set; }

    /// <summary>Where the collider stands in the physics world's list of posed colliders, while it is posed.</summary>
    internal int PosedIndex { get; set; }

    /// <summary>Metres round its tree's centre within which this posed collider lies, as its tree last measured.</summary>
    internal float TreeReach { get; set; }

    /// <summary>The layer under which the trigger search lists this collider of the simulation; −1 while unlisted.</summary>
    internal int IndexedLayer { get; set; } = -1;

    /// <summary>This collider's place in the trigger search's list of its layer.</summary>
    internal int IndexSlot { get; set; }

    /// <summary>The number of shapes this collider had when it was listed.</summary>
    internal int IndexedShapes { get; set; }

    internal bool IsInWorld => Owner is not null || PosedShape is not null;

    void ILayerChange.OnLayerChanged()
    {
        if (PosedShape is not null)
        {
            PosedTree?.LayersChanged();
            Physics?.PosedLayerChanged();
        }
        else if (Owner is not null)
        {
            Physics?.SimulatedLayerChanged(this);
        }
    }

    /// <summary>Makes the collider's shape, scaled, centred on its own origin; the physics world places it.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, PhysicsWorld physics);

    /// <summary>The rotation of the made shape within the entity's axes.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected override void OnEnabled()
    {
        Physics = World.Get<PhysicsWorld>();
        Physics.AddCollider(this);
    }

    protected override void OnDisabled() => Physics?.RemoveCollider(this);

    /// <summary>Remakes the shape after a value changed, while the collider is enabled.</summary>
    protected void Remake()
    {
        if (Physics is { } physics && IsActiveAndEnabled)
        {
            physics.RemoveCollider(this);
            physics.AddCollider(this);
        }
    }

    /// <summary>A size clamped to <see cref="MinimumSize"/>, logging once when the given one was unusable.</summary>
    protected float Size(float value, string what, PhysicsWorld physics)
    {
        if (float.IsFinite(value) && value >= MinimumSize)
        {
            return value;
        }

        physics.WarnOnce(this, what, $"{Entity.Path} {GetType().Name}: {what} {value} is not a usable size; {MinimumSize} m is used.");
        return MinimumSize;
    }

    internal Vector3 ScaledCenter(Vector3 scale, PhysicsWorld physics)
    {
        if (PhysicsMath.IsFinite(center))
        {
            return center * scale;
        }

        physics.WarnOnce(this, "center", $"{Entity.Path} {GetType().Name}: centre {center} is not finite; the origin is used.");
        return Vector3.Zero;
    }

    /// <summary>The layers of some colliders, as a mask.</summary>
    internal static int LayersOf(List<Collider> colliders)
    {
        var mask = 0;
        foreach (var collider in colliders)
        {
            mask |= 1 << collider.Layer;
        }

        return mask;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
