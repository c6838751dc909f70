namespace Sectorfall.Platform.Core;

/// <summary>A component called on every fixed physics step (0.02 game seconds), before the physics world steps.</summary>
public interface IPhysicsStep
{
    void OnPhysicsStep();
}
