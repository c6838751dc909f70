namespace Sectorfall.Platform.Physics;

/// <summary>
/// A component told when a trigger overlap ends, also when either collider is disabled or destroyed
/// (then at once, from the disable step).
/// </summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
