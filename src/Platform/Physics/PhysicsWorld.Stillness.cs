using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Sleep for bodies that tremble in place: a body with a <see cref="Body.StillDistance"/> that has not got anywhere for
/// its still time counts as at rest whatever its speeds, and the group of bodies it touches or is jointed to is put to
/// sleep once all of them are at rest. Jointed ragdolls lying on the ground would otherwise stay awake for ever.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Island> islandsLookedAt = [];

    /// <summary>Simulated bodies that were awake in the last step.</summary>
    public int AwakeBodyCount { get; private set; }

    /// <summary>After a step: measures how long each body has stayed at rest, then sends the groups at rest to sleep.</summary>
    private void SleepStillIslands(float stepSeconds)
    {
        var candidates = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsKinematic && body.Frozen is null && Measure(body, stepSeconds) && body.StillDistance > 0f)
            {
                candidates = true;
            }
        }

        if (!candidates)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var rigid = body.Rigid!;
            if (body.StillDistance > 0f && body.IsStill && body.Frozen is null && rigid.IsActive && !body.IsKinematic
                && islandsLookedAt.Add(rigid.Island) && AtRest(rigid.Island))
            {
                jitter.ForceSleepIsland(rigid.Island);
            }
        }

        islandsLookedAt.Clear();
    }

    /// <summary>
    /// A frozen body is not measured (it cannot move); when it leaves its frozen group it starts from rest where it
    /// lies, as an asleep body is measured every step.
    /// </summary>
    private static void StartStillness(Body body)
    {
        var rigid = body.Rigid!;
        body.StillPosition = rigid.Position;
        body.StillRotation = rigid.Orientation;
        body.StillFor = 0f;
    }

    /// <summary>
    /// Counts the time an awake body stays at rest: within its still distance and angle of where it was, or (without a
    /// still distance) below the physics' own sleep speeds. Returns whether it is awake and still.
    /// </summary>
    private static bool Measure(Body body, float stepSeconds)
    {
        var rigid = body.Rigid!;
        Vector3 position = rigid.Position;
        Quaternion rotation = rigid.Orientation;
        if (!rigid.IsActive || !Resting(body, rigid, position, rotation))
        {
            body.StillPosition = position;
            body.StillRotation = rotation;
            body.StillFor = 0f;
            return false;
        }

        body.StillFor += stepSeconds;
        return body.IsStill;
    }

    private static bool Resting(Body body, RigidBody rigid, Vector3 position, Quaternion rotation)
    {
        var limit = body.StillDistance;
        if (limit <= 0f)
        {
            var (angular, linear) = rigid.DeactivationThreshold;
            return ((Vector3)rigid.Velocity).LengthSquared() <= linear * linear && ((Vector3)rigid.AngularVelocity).LengthSquared() <= angular * angular;
        }

        // Two orientations differ by less than the angle when their dot product is above the cosine of half of it.
        var turnedLess = MathF.Abs(Quaternion.Dot(rotation, body.StillRotation)) >= MathF.Cos(body.StillAngle * (MathF.PI / 360f));
        return turnedLess && Vector3.DistanceSquared(position, body.StillPosition) <= limit * limit;
    }

    /// <summary>Every dynamic body of the group has been at rest for its still time.</summary>
    private static bool AtRest(Island island)
    {
        foreach (var rigid in island.Bodies)
        {
            if (rigid.MotionType == MotionType.Dynamic && rigid.Tag is Body { IsStill: false })
            {
                return false;
            }
        }

        return true;
    }
}
