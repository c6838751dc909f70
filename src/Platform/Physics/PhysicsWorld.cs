using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;
using JitterWorld = Jitter2.World;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// The physics of a World: bodies, colliders, joints, triggers and queries over one physics world. Provide it once
/// (<c>world.Provide(new PhysicsWorld())</c>); components find it with <c>World.Get&lt;PhysicsWorld&gt;()</c>.
/// Each fixed step (0.02 s, after the components' physics-step callbacks) it moves kinematic bodies to their
/// entities, steps the simulation in <see cref="Substeps"/> substeps, writes dynamic bodies' poses to their
/// entities, breaks overstressed joints and reports triggers. Steps, queries and changes run on the main thread;
/// the simulation itself may use worker threads inside the step.
/// The simulation solves contacts and joints group by group in the order of their identities, not in the order its
/// broad phase found the pairs: that order follows its pair table, hashed with a seed drawn afresh in every process,
/// so a ragdoll's contacts solved in it would land the same run a little differently from one process to the next.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem, IDisposable
{
    /// <summary>A kinematic body asked to move further than this in one step is put there instead (a teleport).</summary>
    public const float TeleportDistance = 5f;

    /// <summary>
    /// Awake bodies from which a step uses the simulation's worker threads at first (when allowed): below this, waking
    /// the threads costs more than they save.
    /// </summary>
    public const int ThreadedFromAwakeBodies = 128;

    private readonly JitterWorld jitter;
    private readonly Dictionary<RigidBodyShape, Collider> colliderOfShape = [];
    private readonly List<Body> bodies = [];
    private readonly JointList pendingJoints = new();
    private readonly JointList joints = new();
    private readonly List<Joint> breaking = [];
    private readonly List<Joint> breakable = [];
    private readonly List<Collider> takenOut = [];
    private readonly HashSet<(object Owner, string What)> warned = [];
    private readonly TriggerTracker triggers;
    private int nextColliderId;
    private bool disposed;

    /// <summary>
    /// Something that may let a waiting joint be built happened since the last look: a joint or a simulated body
    /// came. Joints wait long (a posed body's joints wait until it turns into a ragdoll), so they are not searched every step.
    /// </summary>
    private bool jointsMayBuild;

    /// <param name="substeps">Substeps per 0.02 s step; ragdolls need 2 to 4 to settle.</param>
    /// <param name="multiThreaded">Whether the simulation may use its worker threads inside a step.</param>
    public PhysicsWorld(int substeps = 4, bool multiThreaded = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(substeps, 1);
        MultiThreaded = multiThreaded;
        WorkerPool.Size();
        jitter = new JitterWorld { SubstepCount = substeps, Gravity = new JVector(0f, -9.81f, 0f), SolveMode = Jitter2.SolveMode.Deterministic };
        jitter.BroadPhaseFilter = new ContactFilter(colliderOfShape, Collisions);
        jitter.DynamicTree.Filter = MayTouch;
        triggers = new TriggerTracker(this);
        jitter.PreStep += BeforeStep;
        jitter.PostSubStep += AddJointLoads;
        jitter.PostStep += LimitAwakeSpins;
        rayPre = RayPreFilter;
    }

    /// <summary>Substeps per 0.02 s step; ragdolls need 2 to 4 to settle.</summary>
    public int Substeps
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Passes the solver makes over the contacts and joints in each substep, and passes of velocity relaxation after
    /// them; more hold joints and stacks tighter at a cost in every substep.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => jitter.SolverIterations;
        set => jitter.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>
    /// Whether the simulation solves contacts and joints in the order of their identities (true at first), so that a
    /// seeded run repeats exactly in any process; otherwise in the order its broad phase found them, which is cheaper.
    /// </summary>
    public bool Deterministic
    {
        get => jitter.SolveMode == Jitter2.SolveMode.Deterministic;
        set => jitter.SolveMode = value ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>
    /// Whether a step may use the worker threads (from <see cref="ThreadedFromAwakeBodies"/> awake bodies). Threaded
    /// steps solve contacts in an order that differs from run to run, so a run that must repeat exactly keeps them off.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Awake bodies from which a step uses the worker threads; <see cref="ThreadedFromAwakeBodies"/> at first.</summary>
    public int ThreadedFromAwake { get; set; } = ThreadedFromAwakeBodies;

    /// <summary>Layer names; the game names its own layers here when it starts.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Which layers make contacts with which.</summary>
    public LayerCollisionMatrix Collisions { get; } = new();

    /// <summary>Gravity in metres per second squared; (0, −9.81, 0) at first.</summary>
    public Vector3 Gravity
    {
        get => jitter.Gravity;
        set
        {
            if (PhysicsMath.IsFinite(value))
            {
                jitter.Gravity = value;
            }
            else
            {
                WarnOnce(this, "gravity", $"PhysicsWorld: gravity {value} refused.");
            }
        }
    }

    /// <summary>Bodies in the simulation (bodies out of it are counted by their colliders, <see cref="PosedColliderCount"/>).</summary>
    public int BodyCount
    {
        get
        {
            ApplySwitches();
            return bodies.Count;
        }
    }

    /// <summary>
    /// Bodies the last step looked at for a pose set by game code: every kinematic body, and the dynamic bodies whose
    /// entity (or one above it) had been moved since the step before. Bodies lying untouched cost nothing there.
    /// </summary>
    public int PoseChecks { get; private set; }

    /// <summary>Trigger overlaps currently reported.</summary>
    public int TriggerPairCount
    {
        get
        {
            ApplySwitches();
            return triggers.PairCount;
        }
    }

    internal JitterWorld Jitter => jitter;

    /// <summary>The joints acting in the physics world.</summary>
    internal IReadOnlyList<Joint> Joints => joints;

    /// <summary>Stops (or restores) contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Collisions.IgnoreLayerCollision(layerA, layerB, ignore);

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            jitter.Dispose();
        }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && colliderOfShape.TryGetValue(shape, out var collider) ? collider : null;

    /// <summary>Logs a warning the first time an owner has a given problem.</summary>
    internal void WarnOnce(object owner, string what, string message)
    {
        if (warned.Add((owner, what)))
        {
            World.Log.Warning(message);
        }
    }

    public override SystemOrder Order => SystemOrder.Physics;

    /// <summary>
    /// Prepares the bodies, steps the simulation and writes the results back; with the World's profile timing parts,
    /// each stage counts as a part of this system ("PhysicsWorld.Prepare", "PhysicsWorld.Simulate", ...).
    /// </summary>
    protected internal override void OnPhysicsStep(float stepSeconds)
    {
        var profile = World.Profile;
        var start = profile.BeginPart();
        ApplySwitches();
        var awake = 0;
        var checks = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.Transform.ChangedSince(body.SyncedChanges))
            {
                PrepareBody(body, stepSeconds);
                checks++;
            }

            // A frozen body is a fixed shape, never awake: its simulation data is not read at all.
            awake += body.Frozen is null && body.Rigid!.IsActive ? 1 : 0;
        }

        AwakeBodyCount = awake;
        PoseChecks = checks;
        start = Lap(profile, "Prepare", start);

        // After the bodies took their entities' poses, so a joint is made where the entities are.
        BuildPendingJoints();
        jitter.Step(stepSeconds, MultiThreaded && awake >= ThreadedFromAwake);
        start = Lap(profile, "Simulate", start);

        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Frozen is null)
            {
                WriteBack(bodies[i]);
            }
        }

        start = Lap(profile, "WriteBack", start);
        CheckJoints(stepSeconds);
        SleepStillIslands(stepSeconds);
        FreezeSleepers();
        start = Lap(profile, "JointsAndSleep", start);
        triggers.Update();
        profile.EndPart(typeof(PhysicsWorld), "Triggers", start);
    }

    private static long Lap(FrameProfile profile, string stage, long start)
    {
        profile.EndPart(typeof(PhysicsWorld), stage, start);
        return profile.BeginPart();
    }

    internal void AddBody(Body body)
    {
        ApplySwitches();
        if (!body.IsSimulated)
        {
            body.IsPosed = true;
            ClaimColliders(body.Entity, body);
            return;
        }

        var transform = body.Transform;
        var rigid = jitter.CreateRigidBody();
        rigid.Tag = body;
        body.Rigid = rigid;
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (!PhysicsMath.IsFinite(position) || !PhysicsMath.IsFinite(rotation))
        {
            WarnOnce(body, "pose", $"{body.Entity.Path} Body: entity pose {position} {rotation} is not finite; the origin is used.");
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }

        rigid.Position = position;
        rigid.Orientation = rotation;
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.ApplySettings();
        body.Depth = DepthOf(body.Entity);
        var index = bodies.Count;
        while (index > 0 && bodies[index - 1].Depth > body.Depth)
        {
            index--;
        }

        bodies.Insert(index, body);
        jointsMayBuild = true;

        // Colliders already live below take this body as theirs (a collider may be enabled before its body).
        ClaimColliders(body.Entity, body);
        body.ApplyMass();
        SpinSet(body);
    }

    internal void RemoveBody(Body body)
    {
        ApplySwitches();
        var colliders = TakeOut(body);

        // Colliders that stay live fall back to a body further up, or become static.
        AddLive(colliders);
    }

    /// <summary>After a body went into the simulation or out of it (see <see cref="ApplySwitches"/>): it comes back with its colliders.</summary>
    internal void Rebuild(Body body)
    {
        var colliders = TakeOut(body);
        AddBody(body);
        AddLive(colliders);
    }

    /// <summary>
    /// Takes a body and its colliders out of the physics world; returns the colliders it held, in a list reused by the
    /// next call.
    /// </summary>
    private List<Collider> TakeOut(Body body)
    {
        var colliders = takenOut;
        colliders.Clear();
        if (body.IsPosed)
        {
            PosedOf(body.Entity, body, colliders);
            body.IsPosed = false;
        }
        else if (body.Rigid is { } rigid)
        {
            UnbuildJointsOf(body);
            foreach (var shape in rigid.Shapes)
            {
                if (colliderOfShape.TryGetValue(shape, out var collider) && !colliders.Contains(collider))
                {
                    colliders.Add(collider);
                }
            }
        }

        foreach (var collider in colliders)
        {
            RemoveCollider(collider);
        }

        if (body.Rigid is { } simulated)
        {
            LeaveFrozen(body);
            SpinLeaves(body);
            jitter.Remove(simulated);
            body.Rigid = null;
            bodies.Remove(body);
        }

        return colliders;
    }

    /// <summary>
    /// The posed colliders of a body, on its entity and below it down to the next body in the physics world (the
    /// colliders there are that body's).
    /// </summary>
    private static void PosedOf(Entity entity, Body body, List<Collider> colliders)
    {
        foreach (var component in entity.ComponentList)
        {
            if (component is Collider { PosedShape: not null } collider && collider.AttachedBody == body)
            {
                colliders.Add(collider);
            }
            else if (component is Body { IsInPhysics: true } other && other != body)
            {
                return;
            }
        }

        foreach (var child in entity.ChildList)
        {
            PosedOf(child, body, colliders);
        }
    }

    private void AddLive(List<Collider> colliders)
    {
        foreach (var collider in colliders)
        {
            if (collider.IsActiveAndEnabled && collider.Entity.IsLive)
            {
                AddCollider(collider);
            }
        }
    }

    internal void AddCollider(Collider collider)
    {
        ApplySwitches();
        if (collider.IsInWorld)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = ++nextColliderId;
        }

        var body = collider is MeshCollider ? null : NearestBody(collider.Entity);
        if (collider is MeshCollider mesh)
        {
            AddMesh(mesh);
        }
        else if (body is { IsPosed: true })
        {
            AddPosed(collider, body);
        }
        else if (body is not null)
        {
            AddToBody(collider, body);
        }
        else
        {
            AddStatic(collider);
        }

        triggers.Add(collider);
    }

    /// <summary>A collider of the simulation went onto another layer.</summary>
    internal void SimulatedLayerChanged(Collider collider) => triggers.LayerChanged(collider);

    internal void RemoveCollider(Collider collider)
    {
        if (collider.PosedShape is not null)
        {
            triggers.Remove(collider);
            RemovePosed(collider);
            return;
        }

        if (collider.Owner is not { } owner)
        {
            return;
        }

        triggers.Remove(collider);
        foreach (var shape in collider.Shapes)
        {
            colliderOfShape.Remove(shape);
        }

        if (collider.OwnsStaticBody)
        {
            jitter.Remove(owner);
        }
        else
        {
            owner.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            collider.AttachedBody?.ApplyMass();
        }

        collider.Shapes.Clear();
        collider.Owner = null;
        collider.AttachedBody = null;
        collider.OwnsStaticBody = false;
    }

    /// <summary>
    /// After a switch to kinematic or back the body starts from its entity's pose, and its shapes look again for
    /// the neighbours they may now touch (the broad phase kept no pairs it could not use).
    /// </summary>
    internal void MotionChanged(Body body)
    {
        SpinSet(body);
        body.SyncedPosition = body.Transform.Position;
        body.SyncedRotation = body.Transform.Rotation;
        foreach (var shape in body.Rigid!.Shapes)
        {
            jitter.DynamicTree.Update(shape);
        }
    }

    /// <summary>
    /// Keeps out of the broad phase the pairs that can never make a contact: two shapes of one body, two bodies of which
    /// neither is dynamic (the level against itself, animated limbs against each other and the level), and two bodies of
    /// one contact group. Called on the simulation's worker threads.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return bodyA != bodyB && (bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic)
            && !(bodyA.Tag is Body { ContactGroup: { } group } && bodyB.Tag is Body other && ReferenceEquals(group, other.ContactGroup));
    }

    private static int DepthOf(Entity entity)
    {
        var depth = 0;
        for (var up = entity.Parent; up is not null; up = up.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>The nearest body on the entity or above it that is in the physics world.</summary>
    private static Body? NearestBody(Entity entity)
    {
        for (var up = entity; up is not null; up = up.Parent)
        {
            foreach (var component in up.ComponentList)
            {
                if (component is Body { IsInPhysics: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void ClaimColliders(Entity entity, Body body)
    {
        foreach (var component in entity.ComponentList)
        {
            if (component is Body { IsInPhysics: true } other && other != body)
            {
                return;
            }
        }

        foreach (var component in entity.ComponentList)
        {
            if (component is Collider { IsInWorld: true, IsActiveAndEnabled: true } collider && collider.AttachedBody != body)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }

        foreach (var child in entity.ChildList)
        {
            ClaimColliders(child, body);
        }
    }

    private void AddToBody(Collider collider, Body body)
    {
        var rigid = body.Rigid!;
        var bodyTransform = body.Transform;
        var transform = collider.Transform;

        // The collider's place within the body, without scale; its own scale goes into the shape's size.
        var inverse = Quaternion.Inverse(bodyTransform.Rotation);
        var relativeRotation = collider.Entity == body.Entity ? Quaternion.Identity : Quaternion.Normalize(inverse * transform.Rotation);
        var relativePosition = collider.Entity == body.Entity ? Vector3.Zero : Vector3.Transform(transform.Position - bodyTransform.Position, inverse);
        var scale = transform.LossyScale;
        var offset = relativePosition + Vector3.Transform(collider.ScaledCenter(scale, this), relativeRotation);
        var shape = PhysicsMath.Place(collider.CreateShape(scale, this), offset, relativeRotation * collider.ShapeRotation);
        rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Register(collider, shape);
        collider.Owner = rigid;
        collider.AttachedBody = body;
        body.ApplyMass();
    }

    private void AddStatic(Collider collider)
    {
        var transform = collider.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (!PhysicsMath.IsFinite(position) || !PhysicsMath.IsFinite(rotation))
        {
            WarnOnce(collider, "pose", $"{collider.Entity.Path} {collider.GetType().Name}: entity pose is not finite; the collider stays out.");
            return;
        }

        var scale = transform.LossyScale;
        var rigid = NewStaticBody(collider);
        rigid.Position = position;
        rigid.Orientation = rotation;
        var shape = PhysicsMath.Place(collider.CreateShape(scale, this), collider.ScaledCenter(scale, this), collider.ShapeRotation);
        rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Register(collider, shape);
    }

    private void AddMesh(MeshCollider mesh)
    {
        var triangles = mesh.CreateTriangles(this);
        if (triangles.Count == 0)
        {
            return;
        }

        var rigid = NewStaticBody(mesh);
        rigid.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
        foreach (var triangle in triangles)
        {
            Register(mesh, triangle);
        }
    }

    private RigidBody NewStaticBody(Collider collider)
    {
        var rigid = jitter.CreateRigidBody();
        rigid.MotionType = MotionType.Static;
        rigid.Tag = collider;
        collider.Owner = rigid;
        collider.OwnsStaticBody = true;
        collider.AttachedBody = null;
        return rigid;
    }

    private void Register(Collider collider, RigidBodyShape shape)
    {
        collider.Shapes.Add(shape);
        colliderOfShape[shape] = collider;
    }

    /// <summary>
    /// Kinematic bodies get the velocity that takes them to their target; moved dynamic bodies are teleported. Called for
    /// dynamic bodies only when their entity may have been moved since the last look.
    /// </summary>
    private void PrepareBody(Body body, float step)
    {
        var rigid = body.Rigid!;
        var transform = body.Transform;
        if (body.IsKinematic)
        {
            var position = body.MoveTarget ?? transform.Position;
            var rotation = body.RotateTarget ?? transform.Rotation;
            body.MoveTarget = null;
            body.RotateTarget = null;
            if (!PhysicsMath.IsFinite(position) || !PhysicsMath.IsFinite(rotation))
            {
                WarnOnce(body, "pose", $"{body.Entity.Path} Body: entity pose {position} is not finite; the body stays.");
                rigid.Velocity = JVector.Zero;
                rigid.AngularVelocity = JVector.Zero;
                return;
            }

            Vector3 current = rigid.Position;
            if (Vector3.DistanceSquared(current, position) > TeleportDistance * TeleportDistance)
            {
                rigid.Position = position;
                rigid.Orientation = rotation;
                rigid.Velocity = JVector.Zero;
                rigid.AngularVelocity = JVector.Zero;
                return;
            }

            rigid.Velocity = (position - current) / step;
            rigid.AngularVelocity = PhysicsMath.AngularVelocity(rigid.Orientation, rotation, step);
            return;
        }

        var entityPosition = transform.Position;
        var entityRotation = transform.Rotation;

        // Read just now, the pose is fresh: until the entity is set again, there is nothing to look at.
        body.SyncedChanges = transform.WorldChanges;
        var moved = Vector3.DistanceSquared(entityPosition, body.SyncedPosition) > 1e-6f
            || MathF.Abs(Quaternion.Dot(entityRotation, body.SyncedRotation)) < 0.9999995f;
        if (!moved)
        {
            return;
        }

        if (PhysicsMath.IsFinite(entityPosition) && PhysicsMath.IsFinite(entityRotation))
        {
            rigid.Position = entityPosition;
            rigid.Orientation = entityRotation;
            body.SyncedPosition = entityPosition;
            body.SyncedRotation = entityRotation;
        }
        else
        {
            WarnOnce(body, "pose", $"{body.Entity.Path} Body: entity pose {entityPosition} is not finite; the body keeps its own.");
        }
    }

    private void WriteBack(Body body)
    {
        var rigid = body.Rigid!;
        if (body.IsKinematic || !rigid.IsActive)
        {
            if (body.IsKinematic)
            {
                body.SyncedPosition = rigid.Position;
                body.SyncedRotation = rigid.Orientation;
            }

            return;
        }

        Vector3 position = rigid.Position;
        Quaternion rotation = rigid.Orientation;
        if (!PhysicsMath.IsFinite(position) || !PhysicsMath.IsFinite(rotation))
        {
            // Should never happen; keep the last good pose rather than spread NaN into the scene.
            WarnOnce(body, "simulation", $"{body.Entity.Path} Body: the simulation gave a non-finite pose; the body is reset.");
            rigid.Position = body.SyncedPosition;
            rigid.Orientation = body.SyncedRotation;
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            return;
        }

        body.Transform.SetPositionAndRotation(position, rotation);
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
    }

    internal void AddJoint(Joint joint)
    {
        ApplySwitches();
        if (!joint.IsBroken && joint.Listed is null)
        {
            pendingJoints.Add(joint);
            jointsMayBuild = true;
        }
    }

    internal void RemoveJoint(Joint joint)
    {
        ApplySwitches();
        pendingJoints.Remove(joint);
        if (joints.Remove(joint))
        {
            Unbuild(joint);
        }
    }

    private void BuildPendingJoints()
    {
        if (!jointsMayBuild)
        {
            return;
        }

        jointsMayBuild = false;
        for (var i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var joint = pendingJoints[i];
            var other = joint.ConnectedBody;
            if ((other is not null && other.Rigid is null) || joint.Entity.GetComponent<Body>() is not { Rigid: { } rigid1 } own)
            {
                continue;
            }

            // Out of the list by swapping the last into its place: that one was looked at already.
            pendingJoints.Remove(joint);
            var rigid2 = other?.Rigid ?? jitter.NullBody;
            var transform = joint.Transform;
            var anchor = transform.TransformPoint(joint.Anchor);
            var axis = transform.TransformDirection(joint.Axis);
            if (!PhysicsMath.IsFinite(anchor) || !PhysicsMath.IsFinite(axis) || axis.LengthSquared() < 1e-12f)
            {
                WarnOnce(joint, "frame", $"{joint.Entity.Path} Joint: anchor or axis is not usable; the joint stays out.");
                continue;
            }

            axis = Vector3.Normalize(axis);
            var socket = jitter.CreateConstraint<BallSocket>(rigid1, rigid2);
            socket.Initialize(anchor);
            joint.Socket = socket;
            if (!joint.AngularFree)
            {
                var (swing, low, high) = joint.Limits();
                var cone = jitter.CreateConstraint<ConeLimit>(rigid1, rigid2);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
                var twist = jitter.CreateConstraint<TwistAngle>(rigid1, rigid2);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
                joint.Cone = cone;
                joint.Twist = twist;
            }

            joints.Add(joint);
            own.BuiltJoints.Add(joint);
            other?.BuiltJoints.Add(joint);
        }
    }

    private void Unbuild(Joint joint)
    {
        if (joint.Socket is { } socket)
        {
            (socket.Body1.Tag as Body)?.BuiltJoints.Remove(joint);
            (socket.Body2.Tag as Body)?.BuiltJoints.Remove(joint);
        }

        RemoveConstraint(joint.Socket);
        RemoveConstraint(joint.Cone);
        RemoveConstraint(joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            jitter.Remove(constraint);
        }
    }

    /// <summary>Joints on a body that leaves wait until both bodies are back.</summary>
    private void UnbuildJointsOf(Body body)
    {
        var built = body.BuiltJoints;
        for (var i = built.Count - 1; i >= 0; i--)
        {
            var joint = built[i];
            joints.Remove(joint);
            Unbuild(joint);
            if (joint.IsActiveAndEnabled)
            {
                pendingJoints.Add(joint);
                jointsMayBuild = true;
            }
        }
    }

    /// <summary>Inside the step, before its first substep: spins held to their limits, the breakable joints listed.</summary>
    private void BeforeStep(Jitter2.TimeStep step)
    {
        LimitSpinsBeforeStep();
        breakable.Clear();
        for (var i = 0; i < joints.Count; i++)
        {
            if (joints[i].IsBreakable)
            {
                breakable.Add(joints[i]);
            }
        }
    }

    /// <summary>
    /// Sums each breakable joint's impulses over the substeps: a push given at once is taken up in the first
    /// substep, so the last substep alone would miss it. Joints come and go and change their limits only between
    /// steps, so the breakable ones are listed once a step.
    /// </summary>
    private void AddJointLoads(Jitter2.TimeStep substep)
    {
        for (var i = 0; i < breakable.Count; i++)
        {
            var joint = breakable[i];
            Vector3 impulse = joint.Socket!.Impulse;
            joint.ForceImpulse += impulse.Length();
            joint.TorqueImpulse += joint.Cone is null ? 0f : MathF.Abs(joint.Cone.Impulse) + MathF.Abs(joint.Twist!.Impulse);
        }
    }

    /// <summary>Turns the step's summed impulses into force and torque and breaks the joints that gave way.</summary>
    private void CheckJoints(float stepSeconds)
    {
        // Listed for the step's substeps only: between steps joints come and go, and the list would keep them.
        breakable.Clear();
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            joint.CurrentForce = joint.ForceImpulse / stepSeconds;
            joint.CurrentTorque = joint.TorqueImpulse / stepSeconds;
            joint.ForceImpulse = 0f;
            joint.TorqueImpulse = 0f;
            if (joint.CurrentForce > joint.BreakForce || joint.CurrentTorque > joint.BreakTorque)
            {
                breaking.Add(joint);
            }
        }

        foreach (var joint in breaking)
        {
            joints.Remove(joint);
            Unbuild(joint);
            joint.IsBroken = true;
            joint.RaiseBroken(joint.CurrentForce);
            World.Destroy(joint);
        }

        breaking.Clear();
    }
}
