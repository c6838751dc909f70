using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// A gun that fires once per press of "Fire1" (the pistols, the shotgun, the sniper rifle): each press that finds the
/// gun idle and shooting allowed runs one sequence, a shot and the pause after it, or on an empty magazine a reload.
/// Presses during a sequence, or while no gun may fire, are dropped, not kept for later. The waits run in game time.
/// </summary>
public abstract class SingleShotGun : GunShootingBase, IFrameUpdate
{
    /// <summary>A shot or reload sequence is running.</summary>
    public bool isBusy;

    /// <summary>Hit rays cast per shot, each with its own spread.</summary>
    protected virtual int RaysPerShot => 1;

    /// <summary>Whether the firing animation shows while the shot's pause runs.</summary>
    protected virtual bool ShowsShootAnim => true;

    /// <summary>Seconds of game time after a shot before the next press counts.</summary>
    protected virtual float PauseAfterShot => fireRate;

    /// <summary>Whether a finished reload of the local player's gun lets the guns fire again.</summary>
    protected virtual bool ReloadAllowsShooting => false;

    public void OnFrame()
    {
        // The press is read every frame, so one made while refused is used up rather than fired later.
        var pressed = zInput?.GetButtonDown("Fire1") == true;
        if (pressed && !forbidShoot && !isBusy)
        {
            StartRoutine(Shooting());
        }
    }

    /// <summary>One press: a shot and its pause; on an empty magazine a reload (or, with no spare magazine, only its wait).</summary>
    public IEnumerator<Wait> Shooting()
    {
        isBusy = true;
        if (currentAmmo > 0)
        {
            PlayShootSound();
            ShootCast(RaysPerShot);

            SpawnMuzzleFlash();
            if (ShowsShootAnim)
            {
                SetShootAnim(true);
            }

            yield return Wait.Seconds(PauseAfterShot);
        }
        else
        {
            SetShootAnim(false);
            if (cartridges > 0)
            {
                PlayReload();
                currentAmmo = ammoInCartidge;
                cartridges -= 1;
                ShowAmmo();
                SetReloadAnim(true);
                yield return Wait.Seconds(reloadTime);
                SetReloadAnim(false);
                if (IsLocalPlayers && ReloadAllowsShooting)
                {
                    forbidShoot = false;
                }
            }
            else
            {
                yield return Wait.Seconds(reloadTime);
            }
        }

        SetShootAnim(false);
        isBusy = false;
    }

    protected override void OnStart() => Init();

    protected override void OnDisabled()
    {
        isBusy = false;
        SetReloadAnim(false);
    }
}
