namespace Sectorfall.Platform.Physics;

/// <summary>A component told on every physics step after the enter step while a trigger overlap lasts.</summary>
public interface ITriggerStay
{
    void OnTriggerStay(Collider other);
}
