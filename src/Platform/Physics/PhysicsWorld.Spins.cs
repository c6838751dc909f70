using System.Numerics;
using Jitter2.Dynamics;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Spin limits (<see cref="Body.MaxAngularVelocity"/>) held before and after every step, looking only at the bodies that
/// can have gone past theirs. After a step those are the awake bodies: the simulation turns nothing else. Before a step
/// they are the awake bodies and those whose motion was set since the last step (a velocity, a push, a switch from
/// kinematic, a thaw, a body new in the simulation): a body woken in between joins the awake ones only inside the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Body> spinsSet = [];

    /// <summary>The body's velocity or motion was set from outside the simulation: its spin is looked at before the next step.</summary>
    internal void SpinSet(Body body)
    {
        if (!body.SpinSet)
        {
            body.SpinSet = true;
            spinsSet.Add(body);
        }
    }

    /// <summary>A body leaving the simulation has no spin to look at: it is not kept waiting for a step.</summary>
    private void SpinLeaves(Body body)
    {
        if (body.SpinSet)
        {
            body.SpinSet = false;
            spinsSet.Remove(body);
        }
    }

    private void LimitSpinsBeforeStep()
    {
        // The awake ones among them are looked at with the rest of the awake: a spin is brought down once, as a second
        // pass could still take it down by a rounding error.
        foreach (var body in spinsSet)
        {
            body.SpinSet = false;
            if (body.Rigid is { IsActive: false } rigid)
            {
                LimitSpin(body, rigid);
            }
        }

        spinsSet.Clear();
        LimitAwakeSpins(default);
    }

    private void LimitAwakeSpins(Jitter2.TimeStep step)
    {
        var awake = jitter.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is Body body)
            {
                LimitSpin(body, awake[i]);
            }
        }
    }

    /// <summary>Slows a dynamic body that spins faster than its limit down to it, keeping the axis.</summary>
    private static void LimitSpin(Body body, RigidBody rigid)
    {
        var limit = body.MaxAngularVelocity;
        if (body.IsKinematic || float.IsPositiveInfinity(limit))
        {
            return;
        }

        Vector3 spin = rigid.AngularVelocity;
        if (spin.LengthSquared() > limit * limit)
        {
            rigid.AngularVelocity = spin * (limit / spin.Length());
        }
    }
}
