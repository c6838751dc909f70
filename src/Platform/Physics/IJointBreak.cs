namespace Sectorfall.Platform.Physics;

/// <summary>A component on a joint's entity told when the joint breaks, with the force (N) that broke it.</summary>
public interface IJointBreak
{
    void OnJointBreak(float breakForce);
}
