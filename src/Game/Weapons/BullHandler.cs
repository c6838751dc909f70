using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// A trigger that makes a zombie flinch: a zombie body part (layer "Water") entering it plays one of the zombie's
/// frontal hit reactions at once. Parts without a ragdoll control above them are ignored.
/// </summary>
public sealed class BullHandler : Component, ITriggerEnter
{
    public void OnTriggerEnter(Collider other)
    {
        var part = other.AttachedBody?.Entity ?? other.Entity;
        if (part.Layer != LayerTable.Water || part.GetComponentInParent<RagdollControl_Lite>()?.animController is not { } animController)
        {
            return;
        }

        animController.SetFloat(ZombieParameters.HitRandom, World.Random.Range(-1, 1));
        animController.CrossFadeSeconds(ZombieAnimation.HitFrontal, 0f);
    }
}
