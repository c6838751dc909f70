namespace Sectorfall.Platform.Core;

/// <summary>Where a component sits in its scene's callback lists (-1: not in the list), for O(1) removal.</summary>
internal struct CallbackSlots
{
    public int Frame;
    public int LateFrame;
    public int PhysicsStep;

    public static CallbackSlots None => new() { Frame = -1, LateFrame = -1, PhysicsStep = -1 };
}
