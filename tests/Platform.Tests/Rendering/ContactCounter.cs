/*
 * Tallies contact callbacks for the particle tests and remembers the latest reporting entity,
 * which stays null until a first contact arrives.
 */
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>Counts the particle contacts its entity receives.</summary>
public sealed class ContactCounter : Component, IParticleContact
{
    public int Contacts { get; private set; }

    public Entity? LastSource { get; private set; }

    public void OnParticleContact(Entity particleSystem)
    {
        Contacts++;
        LastSource = particleSystem;
    }
}
