using System.Numerics;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>
/// Auto-fire: while the local human player's aim lies on an enemy the character presses "Fire1" by itself. The pistol
/// and the second rifle slot are tapped (pressed, held over three frame ends, released, the next check two frame ends
/// later: at most one press every five frames); the first rifle slot is held for as long as the enemy stays aimed at.
/// Also where the guns aim: the owner's aim point, or on a copy the one its owner streamed.
/// </summary>
public sealed partial class PlayerMovement
{
    /// <summary>Auto-fire holds "Fire1" down now.</summary>
    private bool autoFireHeld;

    /// <summary>Where this character's guns aim, world space: on a copy the owner's streamed aim point once one has come.</summary>
    public Vector3? ShotAimPoint => !IsOwner && syncData.hasAimPoint ? syncData.aimPoint : aimTarget?.Transform.Position;

    /// <summary>One step per frame end, for the owner's human player only; ends at once on any other character.</summary>
    private IEnumerator<Wait> AutoFire()
    {
        if (!IsOwner || IsBot)
        {
            yield break;
        }

        yield return Wait.EndOfFrame;
        while (true)
        {
            // Check, at a frame end.
            if (!primaryFire)
            {
                ReleaseAutoFire();
                yield return Wait.EndOfFrame;
                // Idle.
            }
            else if (weaponSlot is WeaponManager.PistolSlot or WeaponManager.Rifle2Slot)
            {
                PressAutoFire();
                yield return Wait.EndOfFrame;
                // Held 1.
                yield return Wait.EndOfFrame;
                // Held 2.
                yield return Wait.EndOfFrame;
                // Release.
                ReleaseAutoFire();
                yield return Wait.EndOfFrame;
                // Pause.
            }
            else
            {
                PressAutoFire();
            }

            yield return Wait.EndOfFrame;
        }
    }

    private void PressAutoFire()
    {
        zInput!.PrimaryFire(true);
        autoFireHeld = true;
    }

    /// <summary>Lets go of "Fire1" only if auto-fire pressed it, so a fire button the player holds is left alone.</summary>
    private void ReleaseAutoFire()
    {
        if (autoFireHeld)
        {
            zInput!.PrimaryFire(false);
            autoFireHeld = false;
        }
    }
}
