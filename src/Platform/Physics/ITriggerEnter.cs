namespace Sectorfall.Platform.Physics;

/// <summary>
/// A component told when a trigger collider starts overlapping another collider; both entities' components are told
/// (and the entity of the body a collider belongs to). Called on the main thread after the physics step.
/// </summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
