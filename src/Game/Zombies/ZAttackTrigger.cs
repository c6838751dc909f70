using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// A trigger on a zombie's striking limb: while the zombie's attack plays ("Attack" on), a player character's body
/// that the limb reaches is struck. With "Attack" off the limb touches players harmlessly. Tested on every client, on
/// its own copies of the zombie and the characters.
/// </summary>
public sealed class ZAttackTrigger : Component, ITriggerEnter
{
    /// <summary>The zombie's animation controller, found among the trigger's parents.</summary>
    public AnimationController? animObj;

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || other.Entity.Layer != GameLayers.Player || animObj is null || !animObj.GetBool(ZombieParameterIds.Attack))
        {
            return;
        }

        other.Entity.GetComponentInParent<AttackHandler>()?.toGetHit(animObj.Entity);
    }

    protected override void OnCreated() => animObj ??= Entity.GetComponentInParent<AnimationController>();
}
