/*
 * Rebuilds a wrapped physics world in plain Jitter2, so that stepping both shows the wrapper's
 * share of the cost. The constructor copies the bodies first and then the joints, which find their
 * ends through a map from source body to copy. Step steers the copied characters by the headings
 * of the originals' walkers, so the source bodies must stay alive while the copy is stepped.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Sectorfall.Platform.Physics;
using Joint = Sectorfall.Platform.Physics.Joint;
using JitterWorld = Jitter2.World;

namespace Sectorfall.Bench.Physics;

/// <summary>
/// The same bodies, shapes and joints as a physics world holds, in a plain Jitter2 world with nothing of ours around
/// it: the yardstick for what our wrapper adds to a step.
/// </summary>
internal sealed class BareJitterCopy : IDisposable
{
    private readonly List<(RigidBody Bare, Body Ours)> characters = [];
    private readonly List<RigidBody> ragdollBodies = [];

    public BareJitterCopy(PhysicsWorld physics, IReadOnlyList<Body> characterBodies)
    {
        var source = physics.Jitter;
        World = new JitterWorld { SubstepCount = source.SubstepCount, Gravity = source.Gravity, SolveMode = source.SolveMode, BroadPhaseFilter = new JointedPairFilter() };
        // The null body is mapped beforehand, so a joint attached to the world rather than to a
        // second body resolves too.
        var copies = new Dictionary<RigidBody, RigidBody> { [source.NullBody] = World.NullBody };
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody)
            {
                continue;
            }

            var copy = World.CreateRigidBody();
            copy.MotionType = MotionType.Static;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.AddShapes(body.Shapes.Select(ShapeCopy.Of).ToList(), MassInertiaUpdateMode.Preserve);
            copy.MotionType = body.MotionType;
            if (body.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(body.Mass);
                copy.Damping = body.Damping;
                copy.AllowedMotion = body.AllowedMotion;
                copy.Friction = body.Friction;
                // Dynamic bodies are split in two: those belonging to the given characters are
                // driven in Step, and the remainder count as ragdoll parts.
                if (characterBodies.FirstOrDefault(c => c.Rigid == body) is { } character)
                {
                    characters.Add((copy, character));
                }
                else
                {
                    ragdollBodies.Add(copy);
                }
            }

            copies[body] = copy;
        }

        foreach (var joint in physics.Joints)
        {
            CopyJoint(joint, copies);
        }
    }

    public JitterWorld World { get; }

    public int ConstraintCount { get; private set; }

    /// <summary>One step, with the characters driven like ours.</summary>
    public void Step(float seconds, bool multiThreaded)
    {
        foreach (var (bare, ours) in characters)
        {
            var walker = ours.GetComponent<BenchWalker>()!;
            var velocity = bare.Velocity;
            // Only the horizontal velocity is replaced, at 2 m/s along the heading; keeping Y lets
            // gravity and ground contact act. Heading 0 gives (0, Y, 2).
            bare.Velocity = new JVector(MathF.Sin(walker.Heading) * 2f, velocity.Y, MathF.Cos(walker.Heading) * 2f);
        }

        World.Step(seconds, multiThreaded);
    }

    public void SleepRagdolls()
    {
        foreach (var body in ragdollBodies)
        {
            if (body.IsActive)
            {
                // Sleep is applied to a whole island, so one call can cover the jointed bodies of
                // a ragdoll.
                World.ForceSleepIsland(body.Island);
            }
        }
    }

    public void Dispose() => World.Dispose();

    private void CopyJoint(Joint joint, Dictionary<RigidBody, RigidBody> copies)
    {
        var body1 = copies[joint.Socket!.Body1];
        var body2 = copies[joint.Socket.Body2];
        // Anchor and axis are converted from the joint's local space to world space at its current
        // pose, so they fit the copies only while those still stand where the source bodies do.
        JVector anchor = joint.Transform.TransformPoint(joint.Anchor);
        JVector axis = System.Numerics.Vector3.Normalize(joint.Transform.TransformDirection(joint.Axis));
        var (swing, low, high) = joint.Limits();
        World.CreateConstraint<BallSocket>(body1, body2).Initialize(anchor);
        World.CreateConstraint<ConeLimit>(body1, body2).Initialize(axis, AngularLimit.FromDegree(0f, swing));
        World.CreateConstraint<TwistAngle>(body1, body2).Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        // One joint becomes a ball socket, a swing cone and a twist limit, so ten joints count as
        // 30 constraints.
        ConstraintCount += 3;
    }
}
