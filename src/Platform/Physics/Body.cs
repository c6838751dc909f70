using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// A rigid body on an entity; the colliders on its entity and below it (down to another body) are its shape.
/// A dynamic body is made at the entity's world pose and writes that pose after every physics step (moving the
/// entity by hand teleports the body). A kinematic body follows its entity's transform (or <see cref="MovePosition"/>)
/// with the velocity that gets it there in one step, so it pushes dynamic bodies.
/// A character: a dynamic body with <see cref="FreezeRotation"/>, <see cref="Friction"/> 0 and a capsule collider,
/// moved by setting <see cref="Velocity"/> (keeping its vertical part for gravity); it slides along walls, stands on
/// slopes and falls off ledges. Units: kilograms, metres, seconds, newtons. Main thread only.
/// </summary>
public sealed class Body : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool isSimulated = true;
    private float drag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private float friction = 0.5f;
    private float bounciness;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float maxAngularVelocity = float.PositiveInfinity;
    private float stillDistance;
    private float stillAngle = 15f;
    private float stillSeconds = 0.3f;
    private bool freezesAsleep;
    private PhysicsWorld? physics;

    /// <summary>Mass in kilograms; a value that is not above 0 is refused.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value > 0f, "mass"))
            {
                mass = value;
                ApplyMass();
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Rigid?.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its entity, not by forces; switching keeps the velocity it had.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;

            // A body waiting for its switch is rebuilt from its settings anyway.
            if (Rigid is { } rigid && Switch == 0)
            {
                physics!.LeaveFrozen(this);
                rigid.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                ApplyMass();
                physics!.MotionChanged(this);
            }
        }
    }

    /// <summary>
    /// Whether the body takes part in the simulation (true at first). A body left out is not simulated: its
    /// colliders answer ray casts and sphere queries where its entity is at the moment of the query and meet
    /// triggers where it is after each step, but it makes no contacts, takes no forces and holds no joints.
    /// Animated limbs that only need to be hit use this until they fall as a ragdoll; switching back puts the body
    /// where its entity is. The physics world rebuilds a switched body when it is next asked or stepped, so bodies
    /// switched together (or one switched back and forth) are rebuilt once each.
    /// </summary>
    public bool IsSimulated
    {
        get => isSimulated;
        set
        {
            if (isSimulated == value)
            {
                return;
            }

            isSimulated = value;
            if (IsInPhysics)
            {
                physics!.Switched(this);
            }
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag·dt) every step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value >= 0f, "drag"))
            {
                drag = value;
                ApplyDamping();
            }
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value >= 0f, "angular drag"))
            {
                angularDrag = value;
                ApplyDamping();
            }
        }
    }

    /// <summary>
    /// Fastest spin of a dynamic body in radians per second, without limit at first. The physics world brings a faster
    /// spin down to it (keeping its axis) before and after every step, so a hard blow cannot set a ragdoll's limb
    /// whirling. Within a step the joints and contacts may turn it faster: clamped in every substep, a ragdoll's joints
    /// could not pull its limbs together and it would creep on the ground instead of settling. A kinematic body turns as
    /// its entity does. A value that is not above 0 is refused.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (!Refuse(value, value > 0f, "maximum angular velocity"))
            {
                maxAngularVelocity = value;
            }
        }
    }

    /// <summary>
    /// Metres a dynamic body may tremble by and still count as at rest; 0 at first (off: only the physics' own sleep
    /// speeds put it to sleep). Jointed limbs lying on the ground tremble above those speeds without getting anywhere: a
    /// body whose origin stays within this distance of where it was, turning less than <see cref="StillAngle"/>, for
    /// <see cref="StillSeconds"/> is still. Once every dynamic body it touches or is jointed to is still too (or below the
    /// physics' own sleep speeds) they are all put to sleep together, and cost nothing until a push, a blow or a moving
    /// body wakes them. Not for a body jointed to a kinematic one: the group's sleep does not see an animated limb move,
    /// so what hangs from it would stay behind. A negative value is refused.
    /// </summary>
    public float StillDistance
    {
        get => stillDistance;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value >= 0f, "still distance"))
            {
                stillDistance = value;
            }
        }
    }

    /// <summary>Degrees a still body may turn by (15 at first); see <see cref="StillDistance"/>. A negative value is refused.</summary>
    public float StillAngle
    {
        get => stillAngle;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value >= 0f, "still angle"))
            {
                stillAngle = value;
            }
        }
    }

    /// <summary>Game seconds a body must stay within its still distance and angle before it counts as still (0.3 at first).</summary>
    public float StillSeconds
    {
        get => stillSeconds;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value >= 0f, "still time"))
            {
                stillSeconds = value;
            }
        }
    }

    /// <summary>
    /// Whether the body, once asleep, stays where it lies until something pushes it (false at first). Asleep, it and
    /// the bodies it fell asleep with turn into a fixed shape: bodies that fall on it or run into it stop against it
    /// and leave it asleep, and it costs a step nothing but that shape's contacts with moving bodies. A force, an
    /// impulse, a velocity set, an explosion or <see cref="WakeUp"/> brings it and the bodies it froze with back to
    /// life, and with them what lies frozen against them, so nothing is left hanging in the air. For bodies that only a
    /// blow should move once they lie still, as the limbs of a corpse.
    /// </summary>
    public bool FreezesAsleep
    {
        get => freezesAsleep;
        set
        {
            freezesAsleep = value;
            if (!value && Live is not null && Frozen is not null)
            {
                physics!.Thaw(this);
            }
        }
    }

    /// <summary>
    /// Forces, impulses and explosions the body has taken (a kinematic body takes none): who watches it can tell a new
    /// blow from the motion an old one set going.
    /// </summary>
    public int Pushes { get; private set; }

    /// <summary>Frozen asleep (see <see cref="FreezesAsleep"/>): a fixed shape until it is pushed.</summary>
    public bool IsFrozen => Live is not null && Frozen is not null;

    /// <summary>
    /// Bodies with the same group (compared by reference; none at first) make no contacts with each other, as the bodies
    /// of one character falling as a ragdoll, whose joints' limits already keep its limbs apart. A change counts for
    /// pairs that come near later, so set it before the body goes into the simulation.
    /// </summary>
    public object? ContactGroup { get; set; }

    /// <summary>Stops all turning (characters stay upright).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Rigid?.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Friction coefficient of the body's surfaces, 0 and up.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!Refuse(value, float.IsFinite(value) && value >= 0f, "friction"))
            {
                friction = value;
                Rigid?.Friction = value;
            }
        }
    }

    /// <summary>Restitution of the body's surfaces, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!Refuse(value, float.IsFinite(value), "bounciness"))
            {
                bounciness = Math.Clamp(value, 0f, 1f);
                Rigid?.Restitution = bounciness;
            }
        }
    }

    /// <summary>World velocity in metres per second; a non-finite value is refused.</summary>
    public Vector3 Velocity
    {
        get => Live is { } rigid ? rigid.Velocity : velocity;
        set
        {
            if (Refuse(value, "velocity"))
            {
                return;
            }

            velocity = value;
            Thaw();
            if (Live is { } rigid)
            {
                rigid.Velocity = value;
                physics!.SpinSet(this);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } rigid ? rigid.AngularVelocity : angularVelocity;
        set
        {
            if (Refuse(value, "angular velocity"))
            {
                return;
            }

            angularVelocity = value;
            Thaw();
            if (Live is { } rigid)
            {
                rigid.AngularVelocity = value;
                physics!.SpinSet(this);
            }
        }
    }

    /// <summary>The body's world position (its entity's origin) as the physics world has it.</summary>
    public Vector3 Position => Live is { } rigid ? rigid.Position : Transform.Position;

    public Quaternion Rotation => Live is { } rigid ? rigid.Orientation : Transform.Rotation;

    /// <summary>True while the physics world lets the body rest; a body outside the world counts as asleep.</summary>
    public bool IsSleeping => Live is not { IsActive: true };

    internal RigidBody? Rigid { get; set; }

    /// <summary>The number of the body's switch into or out of the simulation waiting to be applied; 0 when none waits.</summary>
    internal int Switch { get; set; }

    /// <summary>The body in the simulation as it is once a waiting switch is applied.</summary>
    private RigidBody? Live
    {
        get
        {
            if (Switch != 0)
            {
                physics!.ApplySwitches();
            }

            return Rigid;
        }
    }

    /// <summary>In the physics world but out of the simulation: its colliders are posed at query time.</summary>
    internal bool IsPosed { get; set; }

    internal bool IsInPhysics => Rigid is not null || IsPosed;

    internal int Depth { get; set; }

    /// <summary>The pose last written to (or read from) the entity, to notice when game code moves it.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>The entity's <see cref="Transform.WorldChanges"/> when its pose was last compared with the body's.</summary>
    internal int SyncedChanges { get; set; }

    internal Vector3? MoveTarget { get; set; }

    /// <summary>Where the body was when it last moved beyond its still distance or angle, and the seconds since.</summary>
    internal Vector3 StillPosition { get; set; }

    internal Quaternion StillRotation { get; set; }

    internal float StillFor { get; set; }

    /// <summary>Has stayed within its still distance and angle for its still time.</summary>
    internal bool IsStill => StillFor >= stillSeconds;

    internal Quaternion? RotateTarget { get; set; }

    /// <summary>The joints built on this body, either end.</summary>
    internal List<Joint> BuiltJoints { get; } = [];

    /// <summary>Whether the physics world is to look at the body's spin before its next step.</summary>
    internal bool SpinSet { get; set; }

    /// <summary>The bodies this one froze with, while frozen.</summary>
    internal List<Body>? Frozen { get; set; }

    /// <summary>Puts the body to rest at once, stopping it (with the bodies it touches or is jointed to).</summary>
    public void Sleep()
    {
        if (Live is { } rigid && !isKinematic && Frozen is null)
        {
            rigid.World.ForceSleepIsland(rigid.Island);
        }
    }

    /// <summary>Wakes the body (with the bodies it touches or is jointed to); a frozen body thaws.</summary>
    public void WakeUp()
    {
        Thaw();
        Live?.SetActivationState(true);
    }

    /// <summary>
    /// Adds a force at the centre: it acts over the coming physics step (for <see cref="ForceMode.Force"/> and
    /// <see cref="ForceMode.Acceleration"/>) or changes the velocity at once. Refused for non-finite values; ignored
    /// by a kinematic body. Wakes the body.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Impulse(force, mode, "force") is { } impulse)
        {
            JVector j = impulse;
            Rigid!.ApplyImpulse(j);
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Refuse(position, "force position"))
        {
            return;
        }

        if (Impulse(force, mode, "force") is { } impulse)
        {
            JVector j = impulse;
            JVector at = position;
            Rigid!.ApplyImpulse(j, at);
        }
    }

    /// <summary>An impulse in newton-seconds at the centre: the velocity changes at once.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>An impulse at a world point, which also turns the body.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 position) => AddForceAtPosition(impulse, position, ForceMode.Impulse);

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/> with <paramref name="force"/> scaled by 1 − distance / radius
    /// (nothing beyond the radius; no fall-off with a radius of 0). The direction is taken from a centre lowered by
    /// <paramref name="upwardsModifier"/> metres, which lifts what it throws. Acts at the body's origin.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Refuse(centre, "explosion centre") || Refuse(force, float.IsFinite(force), "explosion force")
            || Refuse(radius, float.IsFinite(radius) && radius >= 0f, "explosion radius")
            || Refuse(upwardsModifier, float.IsFinite(upwardsModifier), "explosion upwards modifier"))
        {
            return;
        }

        var position = Position;
        var distance = Vector3.Distance(position, centre);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        var away = position - (centre - (Vector3.UnitY * upwardsModifier));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>A kinematic body goes there during the next step; a dynamic body is put there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Refuse(position, "position"))
        {
            return;
        }

        if (isKinematic || Live is not { } rigid)
        {
            MoveTarget = position;
        }
        else
        {
            rigid.Position = position;
        }
    }

    /// <summary>A kinematic body turns there during the next step; a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Refuse(rotation, PhysicsMath.IsFinite(rotation), "rotation"))
        {
            return;
        }

        rotation = Quaternion.Normalize(rotation);
        if (isKinematic || Live is not { } rigid)
        {
            RotateTarget = rotation;
        }
        else
        {
            rigid.Orientation = rotation;
        }
    }

    internal void ApplySettings()
    {
        var rigid = Rigid!;
        rigid.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rigid.AffectedByGravity = useGravity;
        rigid.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        rigid.Friction = friction;
        rigid.Restitution = bounciness;
        rigid.Velocity = velocity;
        rigid.AngularVelocity = angularVelocity;
        ApplyDamping();
    }

    /// <summary>Sets the mass and the inertia of the current shapes.</summary>
    internal void ApplyMass() => Rigid?.SetMassInertia(mass);

    protected override void OnEnabled()
    {
        physics = World.Get<PhysicsWorld>();
        physics.AddBody(this);
    }

    protected override void OnDisabled()
    {
        if (Live is { } rigid)
        {
            velocity = rigid.Velocity;
            angularVelocity = rigid.AngularVelocity;
        }

        physics?.RemoveBody(this);
    }

    private void Thaw()
    {
        if (Live is not null && Frozen is not null)
        {
            physics!.Thaw(this);
        }
    }

    private void ApplyDamping()
    {
        if (Rigid is not { } rigid)
        {
            return;
        }

        var step = Time.FixedDeltaTime;
        rigid.Damping = (PerStep(drag, step), PerStep(angularDrag, step));
    }

    private static float PerStep(float perSecond, float step) => Math.Clamp(1f - (1f / (1f + (perSecond * step))), 0f, 1f);

    private Vector3? Impulse(Vector3 amount, ForceMode mode, string what)
    {
        if (Refuse(amount, what) || isKinematic || Live is null)
        {
            return null;
        }

        Thaw();
        Pushes++;
        physics!.SpinSet(this);
        var step = Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => amount * step,
            ForceMode.Acceleration => amount * (mass * step),
            ForceMode.Impulse => amount,
            _ => amount * mass,
        };
    }

    private bool Refuse(Vector3 value, string what) => Refuse(value, PhysicsMath.IsFinite(value), what);

    /// <summary>True (and logged once) when a value is unusable.</summary>
    private bool Refuse<T>(T value, bool usable, string what)
    {
        if (usable)
        {
            return false;
        }

        // A body set up before it is added to an entity has no path to name yet.
        var message = $"{(Entity is { } entity ? entity.Path : "(not on an entity yet)")} Body: {what} {value} refused.";
        if (physics is not null)
        {
            physics.WarnOnce(this, what, message);
        }
        else if (World.CurrentOrNull is { } world)
        {
            world.Log.Warning(message);
        }

        return true;
    }
}
