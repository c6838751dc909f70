using Sectorfall.Game.Content.Characters;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>
/// The weapon half of the character controller: what the weapon slots tell it about the weapon in hand, and the left
/// hand's goal on that weapon's grip, eased in after every switch, reload, throw or hit.
/// </summary>
public sealed partial class PlayerMovement
{
    /// <summary>The animation layer whose reload state frees the left hand.</summary>
    public const int ReloadLayer = 3;

    /// <summary>How fast the left hand eases onto the grip: this many times the frame time per frame.</summary>
    private const float HandEaseRate = 5f;

    /// <summary>Weapon-type code of the weapon in hand, passed with its hits.</summary>
    public int weaponType;

    /// <summary>Slot of the weapon in hand: 0 pistol, 1 and 2 the rifle slots.</summary>
    public int weaponSlot;

    /// <summary>Where the left hand holds the weapon in hand; none during a switch.</summary>
    public Entity? LHandIK_Weapon;

    /// <summary>Current weight of the left hand's goal, 0 to 1.</summary>
    public float blendIK;

    /// <summary>
    /// Hand placement for one hand-goal pass of the animation controller: the left hand reaches for
    /// <see cref="LHandIK_Weapon"/> on the base layer, except while reloading, busy, or with no weapon target.
    /// </summary>
    public void ApplyHandIK(int layerIndex)
    {
        if (anim is null)
        {
            return;
        }

        var reloading = anim.LayerCount > ReloadLayer && anim.GetCurrentStateInfo(ReloadLayer).IsName(PlayerAnimation.Reload);
        if (reloading || LHandIK_Weapon is null || isBusy)
        {
            blendIK = 0f;
            return;
        }

        if (layerIndex != 0)
        {
            return;
        }

        blendIK = GameMath.Lerp(blendIK, 1f, HandEaseRate * Time.DeltaTime);
        var grip = LHandIK_Weapon.Transform;
        anim.SetHandGoal(HandSide.Left, grip.Position, grip.Rotation, blendIK, blendIK);
    }
}
