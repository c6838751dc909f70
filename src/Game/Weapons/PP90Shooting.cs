using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// An automatic gun (the rifle, the machine pistol, the minigun): fires every <see cref="GunShootingBase.fireRate"/>
/// seconds of real time for as long as "Fire1" is held, with its smoke puffing. Firing on an empty magazine starts one
/// reload and, on the owner, tells the other clients (not buffered), whose copies show the same reload: copies never
/// empty a magazine themselves, so without it they would not stop firing. Main thread only.
/// </summary>
public sealed class PP90Shooting : GunShootingBase
{
    /// <summary>Emits while the gun fires.</summary>
    public ParticleSystem? poofSfx;

    /// <summary>The gun's clock time at which the current shot was due.</summary>
    public float t;

    /// <summary>A reload is running.</summary>
    public bool isReloading;

    /// <summary>The last step of the loop was a shot, so the next one is timed from when that one was due.</summary>
    private bool firing;

    /// <summary>One shot, or on an empty magazine the start of a reload; nothing while no gun may fire.</summary>
    public void ShootingEnv()
    {
        if (forbidShoot)
        {
            return;
        }

        if (currentAmmo <= 0)
        {
            Puff(false);
            SetShootAnim(false);
            if (!isReloading)
            {
                StartRoutine(Reloading());
                if (pView is { IsMine: true })
                {
                    pView.Call(nameof(PlayerMovement.RPC_Reloading), CallTarget.Others, cartridges);
                }
            }

            return;
        }

        Puff(true);
        PlayShootSound();
        ShootCast();
        SpawnMuzzleFlash();
        SetShootAnim(true);
    }

    /// <summary>
    /// The reload: the magazine is emptied at once (so a copy stops firing), a spare magazine taken and after
    /// <see cref="GunShootingBase.reloadTime"/> game seconds the magazine is full. Without a spare it stays empty.
    /// </summary>
    public IEnumerator<Wait> Reloading()
    {
        currentAmmo = 0;
        isReloading = true;
        SetShootAnim(false);
        if (cartridges > 0)
        {
            PlayReload();
            cartridges -= 1;
            ShowAmmo();
            SetReloadAnim(true);
            yield return Wait.Seconds(reloadTime);
            SetReloadAnim(false);
            currentAmmo = ammoInCartidge;
            ShowAmmo();
            if (IsLocalPlayers)
            {
                forbidShoot = false;
            }
        }
        else
        {
            yield return Wait.Seconds(reloadTime);
        }

        isReloading = false;
        yield return Wait.PhysicsStep;
    }

    /// <summary>Entity message relayed from the owner's "RPC_Reloading": the copy reloads as the owner does. Ignored out of hand.</summary>
    public void MSG_Reloading()
    {
        if (IsActiveAndEnabled)
        {
            Log.Info(nameof(MSG_Reloading));
            StartRoutine(Reloading());
        }
    }

    /// <summary>
    /// Fires while "Fire1" is held. Each shot is timed from when it was due rather than when the frame came, so frames
    /// that land late do not slow the gun down.
    /// </summary>
    public IEnumerator<Wait> ShootingLoop()
    {
        while (true)
        {
            if (forbidShoot)
            {
                firing = false;
                yield return Wait.PhysicsStep;
            }
            else if (zInput?.GetButton("Fire1") == true)
            {
                var now = realtimeSinceStartup;
                t = firing && now - (t + fireRate) < fireRate ? t + fireRate : now;
                firing = true;
                ShootingEnv();
                var wait = fireRate - (realtimeSinceStartup - t);
                yield return wait > 0f ? Wait.RealSeconds(wait) : Wait.NextFrame;
            }
            else
            {
                firing = false;
                Puff(false);
                SetShootAnim(false);
                yield return Wait.PhysicsStep;
            }
        }
    }

    protected override void OnCreated() => Init();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        isReloading = false;
        firing = false;
        StartRoutine(ShootingLoop());
    }

    protected override void OnDisabled() => SetReloadAnim(false);

    private void Puff(bool on)
    {
        if (poofSfx is not null)
        {
            poofSfx.EmissionEnabled = on;
        }
    }
}
