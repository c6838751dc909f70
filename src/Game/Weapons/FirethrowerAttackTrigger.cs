using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// On each of a zombie's body parts: the first flame particle that strikes the part sets the zombie on fire, by the
/// message "MSG_AttackedByFire" sent up to the zombie's root; later particles are not reported.
/// </summary>
public sealed class FirethrowerAttackTrigger : Component, IParticleContact
{
    public const string AttackedByFire = "MSG_AttackedByFire";

    /// <summary>The part has reported its flame.</summary>
    public bool runOnce;

    public void OnParticleContact(Entity particleSystem)
    {
        if (runOnce)
        {
            return;
        }

        Entity.SendMessageUpwards(AttackedByFire, null, requireReceiver: true);
        runOnce = true;
    }
}
