namespace Sectorfall.Platform.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles move with the system's entity.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the entity moves.</summary>
    World,
}
