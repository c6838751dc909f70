using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// A ball joint from the body on this entity to <see cref="ConnectedBody"/> (or to the world when that is null),
/// at <see cref="Anchor"/>. Its twist axis (<see cref="Axis"/>) may swing within a cone of <see cref="SwingLimit"/>
/// degrees and twist between <see cref="TwistMinimum"/> and <see cref="TwistMaximum"/> degrees, measured from the
/// pose the bodies had when the joint was made (on enable, or when a value changes). When the joint's force passes
/// <see cref="BreakForce"/> (N) or its torque passes <see cref="BreakTorque"/> (N·m) it breaks: it leaves the
/// physics world, tells the entity's <see cref="IJointBreak"/> components and <see cref="Broken"/>, and the
/// component is destroyed. Force and torque are the step's average, so the blow of a limb swinging into its limit
/// counts as well as a steady pull. The joint waits until both bodies are in the physics world.
/// </summary>
public sealed class Joint : Component
{
    private Body? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private float swingLimit = 45f;
    private float twistMinimum = -30f;
    private float twistMaximum = 30f;
    private bool angularFree;
    private PhysicsWorld? physics;

    /// <summary>Raised once when the joint breaks, after the <see cref="IJointBreak"/> components.</summary>
    public event Action<Joint>? Broken;

    /// <summary>The other body, or null for the world. Setting it ties the joint again.</summary>
    public Body? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The joint's point in this entity's own axes.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Rebuild();
        }
    }

    /// <summary>The twist axis in this entity's own axes (the cone's centre line).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Rebuild();
        }
    }

    /// <summary>Half-angle of the swing cone in degrees, clamped to 1..179.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            swingLimit = value;
            Rebuild();
        }
    }

    public float TwistMinimum
    {
        get => twistMinimum;
        set
        {
            twistMinimum = value;
            Rebuild();
        }
    }

    public float TwistMaximum
    {
        get => twistMaximum;
        set
        {
            twistMaximum = value;
            Rebuild();
        }
    }

    /// <summary>With free angular motion only the ball holds: no swing or twist limit.</summary>
    public bool AngularFree
    {
        get => angularFree;
        set
        {
            angularFree = value;
            Rebuild();
        }
    }

    public float BreakForce { get; set; } = float.PositiveInfinity;

    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>The force the joint held during the last step, in newtons; measured only with a finite break force or torque.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>The torque the joint's limits held during the last step, in newton-metres; measured like <see cref="CurrentForce"/>.</summary>
    public float CurrentTorque { get; internal set; }

    internal bool IsBreakable => float.IsFinite(BreakForce) || float.IsFinite(BreakTorque);

    internal float ForceImpulse { get; set; }

    internal float TorqueImpulse { get; set; }

    public bool IsBroken { get; internal set; }

    /// <summary>True while the joint acts in the physics world.</summary>
    public bool IsConnected => Socket is not null;

    /// <summary>
    /// Metres between the joint's anchor as carried by its own body and as carried by the connected one (or the fixed
    /// world): 0 for a joint that holds exactly, and for one not connected.
    /// </summary>
    public float Stretch => Socket is { } socket ? Vector3.Distance(socket.Anchor1, socket.Anchor2) : 0f;

    /// <summary>The physics world's list of waiting or acting joints this joint is in, and its place there.</summary>
    internal JointList? Listed { get; set; }

    internal int Slot { get; set; }

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal TwistAngle? Twist { get; set; }

    internal void RaiseBroken(float force)
    {
        foreach (var component in Entity.Components)
        {
            if (component is IJointBreak listener && component.IsActiveAndEnabled)
            {
                Call(() => listener.OnJointBreak(force), component, nameof(IJointBreak.OnJointBreak));
            }
        }

        if (Broken is { } broken)
        {
            Call(() => broken(this), this, nameof(Broken));
        }
    }

    internal (float Swing, float TwistLow, float TwistHigh) Limits()
    {
        var swing = Math.Clamp(float.IsFinite(swingLimit) ? swingLimit : 45f, 1f, 179f);
        var low = Math.Clamp(float.IsFinite(twistMinimum) ? twistMinimum : 0f, -179f, 179f);
        var high = Math.Clamp(float.IsFinite(twistMaximum) ? twistMaximum : 0f, -179f, 179f);
        return (swing, MathF.Min(low, high), MathF.Max(low, high));
    }

    protected override void OnEnabled()
    {
        physics = World.Get<PhysicsWorld>();
        physics.AddJoint(this);
    }

    protected override void OnDisabled() => physics?.RemoveJoint(this);

    private void Rebuild()
    {
        if (physics is not null && IsActiveAndEnabled && !IsBroken)
        {
            physics.RemoveJoint(this);
            physics.AddJoint(this);
        }
    }

    private void Call(Action call, Component where, string what)
    {
        try
        {
            call();
        }
        catch (Exception exception)
        {
            World.Log.Fault(exception, where.Where(what));
        }
    }
}
