using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>The death animation's event: as the zombie starts to fall, it drops its loot.</summary>
public sealed class DropLootOnEnter : IStateCallback
{
    public void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex) =>
        controller.Entity.GetComponentInParent<ZombieManager>()?.GiveLut();
}
