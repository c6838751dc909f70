using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>
/// Beside the character's animation controller: hands each hand-goal pass to the character's
/// <see cref="PlayerMovement.ApplyHandIK"/>.
/// </summary>
public sealed class PlayerAnimIK : Component, IHandGoalSource
{
    public PlayerMovement? pm;

    public void OnHandGoals(AnimationController controller, int layerIndex)
    {
        if (pm is null)
        {
            pm = FindMovement();
            return;
        }

        pm.ApplyHandIK(layerIndex);
    }

    protected override void OnCreated() => pm = FindMovement();

    private PlayerMovement? FindMovement() => Entity.GetComponentInParent<PlayerMovement>();
}
