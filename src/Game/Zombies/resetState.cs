using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Zombies;

/// <summary>A behaviour of a zombie's hit-reaction states: leaving the state clears the hit-reaction trigger, so a hit taken during it does not replay it.</summary>
public sealed class resetState : IStateCallback
{
    private static readonly int HitFlag = AnimationNames.Id(ZombieParameters.HitFlag);

    public void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex) => controller.SetBool(HitFlag, false);
}
