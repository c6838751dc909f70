namespace Sectorfall.Platform.Core;

/// <summary>A component told when particles of a system that reports contacts touch its entity's colliders.</summary>
public interface IParticleContact
{
    /// <summary><paramref name="particleSystem"/> is the entity of the particle system that touched.</summary>
    void OnParticleContact(Entity particleSystem);
}
