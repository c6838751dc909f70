namespace Sectorfall.Platform.Core;

/// <summary>
/// A part of the platform that takes its turn in the frame (physics, animation, drawing, input, the room
/// service). Provide it to the World with <see cref="World.Provide{T}"/>; in each hook the systems run in the order of
/// their <see cref="Order"/>, one system of each type per World.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>The World the system was provided to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>The system's place in the frame, the same for every system of its type.</summary>
    public abstract SystemOrder Order { get; }

    /// <summary>Start of the frame: poll input devices, deliver what arrived from the network.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>One fixed physics step, after the components' physics-step callbacks.</summary>
    protected internal virtual void OnPhysicsStep(float stepSeconds)
    {
    }

    /// <summary>After the per-frame callbacks and due routines: advance animation by the scaled frame time.</summary>
    protected internal virtual void OnAnimate(float deltaSeconds)
    {
    }

    /// <summary>After the after-all-updates callbacks: draw the frame.</summary>
    protected internal virtual void OnDraw()
    {
    }

    /// <summary>After the end-of-frame routines: send streamed state, flush.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }
}
