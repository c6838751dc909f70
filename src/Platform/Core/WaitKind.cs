namespace Sectorfall.Platform.Core;

/// <summary>What a timed routine waits for before it goes on.</summary>
public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    PhysicsStep,
    Routine,
}
