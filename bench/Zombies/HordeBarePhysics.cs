using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sectorfall.Bench.Physics;
using Sectorfall.Platform.Physics;
using JitterWorld = Jitter2.World;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// A yardstick for the horde: a plain Jitter2 world with the bodies ours simulates (the level and the players) and,
/// when asked, all the zombies' limbs as kinematic bodies driven to where their bones are, as a physics engine that
/// simulated the limbs would step them. Ours leaves animated limbs out of the simulation.
/// </summary>
internal sealed class HordeBarePhysics : IDisposable
{
    private readonly PhysicsWorld ours;
    private readonly List<(RigidBody Bare, Collider Limb)> limbs = [];

    public HordeBarePhysics(PhysicsWorld physics, bool withLimbs)
    {
        ours = physics;
        var source = physics.Jitter;
        World = new JitterWorld { SubstepCount = source.SubstepCount, Gravity = source.Gravity, SolveMode = source.SolveMode };
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody)
            {
                continue;
            }

            var copy = Body(body.Position, body.Orientation, body.Shapes.Select(ShapeCopy.Of));
            copy.MotionType = body.MotionType;
            if (body.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(body.Mass);
                copy.AllowedMotion = body.AllowedMotion;
            }
        }

        foreach (var limb in withLimbs ? physics.PosedColliders : [])
        {
            var (position, orientation) = physics.PoseOf(limb);
            var copy = Body(position, orientation, [ShapeCopy.Of(limb.PosedShape!)]);
            copy.MotionType = MotionType.Kinematic;
            limbs.Add((copy, limb));
        }
    }

    public JitterWorld World { get; }

    public int LimbCount => limbs.Count;

    /// <summary>One step: every limb gets the velocity that takes it to its bone, then the world steps.</summary>
    public void Step(float seconds, bool multiThreaded)
    {
        foreach (var (bare, limb) in limbs)
        {
            var (position, orientation) = ours.PoseOf(limb);
            bare.Velocity = (position - bare.Position) * (1f / seconds);
            bare.AngularVelocity = PhysicsMath.AngularVelocity(bare.Orientation, orientation, seconds);
        }

        World.Step(seconds, multiThreaded);
    }

    /// <summary>Puts every limb where its bone is now, for queries.</summary>
    public void Pose()
    {
        foreach (var (bare, limb) in limbs)
        {
            var (position, orientation) = ours.PoseOf(limb);
            bare.Position = position;
            bare.Orientation = orientation;
        }

        World.Step(1e-6f, false);
    }

    /// <summary>
    /// Whether a ray from <paramref name="origin"/> strikes any body but the players' (the only simulated ones) within
    /// <paramref name="maxDistance"/> metres, as a shot passes through its shooter.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance) =>
        World.DynamicTree.RayCast(origin, Vector3.Normalize(direction), maxDistance, NotAPlayer, null, out _, out _, out _);

    private static bool NotAPlayer(IDynamicTreeProxy proxy) => proxy is not RigidBodyShape { RigidBody.MotionType: MotionType.Dynamic };

    public void Dispose() => World.Dispose();

    private RigidBody Body(JVector position, JQuaternion orientation, IEnumerable<Jitter2.Collision.Shapes.RigidBodyShape> shapes)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position;
        body.Orientation = orientation;
        body.AddShapes(shapes.ToList(), MassInertiaUpdateMode.Preserve);
        return body;
    }
}
