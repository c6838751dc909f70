namespace Sectorfall.Platform.Core;

/// <summary>The pieces of a frame, in the order a World runs them.</summary>
public enum FramePhase
{
    FrameStart,
    PhysicsCallbacks,
    PhysicsSystems,
    Starts,
    FrameCallbacks,
    Routines,
    Animation,
    LateFrameCallbacks,
    Draw,
    FrameEnd,
}
