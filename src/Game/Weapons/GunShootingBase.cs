using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// What every gun on a weapon entity shares (the variants decide when it fires): the magazine and the spare
/// magazines, the shot sound that also tells the zombies where the last shot was fired, the hit ray with its spread,
/// the chance of an ammunition drop, ammunition picked up while the gun was out of hand, and the gun's clock. The same
/// gun runs on every copy of a character, driven by that copy's input, so every client fires every player's shots and
/// dispatches their hits; only the local player's own gun counts rounds down. A gun is set up once, at its first
/// start or enabling, and keeps its ammunition while out of hand. Main thread only.
/// </summary>
public abstract class GunShootingBase : Component
{
    /// <summary>The code a gun without a value of its own passes.</summary>
    public const int DefaultWeaponType = 10;

    /// <summary>How far a shot reaches, metres.</summary>
    public const float ShotRange = 300f;

    /// <summary>Seconds after a drop (or a gun's set-up) during which no ammunition drops.</summary>
    public const float LutPause = 20f;

    /// <summary>Seconds the muzzle flash stays at most: it goes as soon as its particles are spent.</summary>
    public const float MuzzleFlashSeconds = 2f;

    /// <summary>Seconds after a shot at which the pump or bolt sound starts.</summary>
    public const float ReloadShotDelay = 0.3f;

    /// <summary>Seconds a bullet's trail is drawn.</summary>
    public const float TrailSeconds = 0.05f;

    /// <summary>Metres of trail drawn for a shot that strikes nothing.</summary>
    public const float MissTrailLength = 60f;

    /// <summary>The slots that keep pending pickups: pistol, rifle 1, rifle 2.</summary>
    public const int SlotCount = 3;

    private static readonly ClassValue<float> LutPossibilityValue = new(0f);
    private static readonly ClassValue<bool> ForbidShootValue = new(false);
    private static readonly ClassValue<int[]?> AmmoPickedValue = new(null);
    private static readonly ClassValue<float> LastLutTimeValue = new(0f);

    private readonly List<RaycastHit> rayHits = [];

    /// <summary>Slot of this gun (0 pistol, 1 rifle 1, 2 rifle 2); indexes <see cref="ammoPicked"/>.</summary>
    public int weaponSlot;

    /// <summary>Seconds between shots; also the duration given to the muzzle flash's particle systems.</summary>
    public float fireRate = 0.1f;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.5f;

    /// <summary>Spawned at the muzzle on each shot.</summary>
    public Template? muzzleFlash;

    /// <summary>Drawn from the muzzle to where each shot ends.</summary>
    public Template? bulletTrail;

    /// <summary>Spare magazines.</summary>
    public int cartridges = 3;

    /// <summary>Spare magazines the all-ammunition perk restores.</summary>
    public int defaultCartdidges = 3;

    /// <summary>Rounds per magazine.</summary>
    public int ammoInCartidge = 30;

    /// <summary>Rounds left in the magazine.</summary>
    public int currentAmmo;

    /// <summary>Spare magazines added per ammunition pickup.</summary>
    public int pickCartridges = 1;

    /// <summary>Field of view while aiming with this gun, degrees.</summary>
    public float aimingFOV = 40f;

    /// <summary>Camera offset while aiming, metres.</summary>
    public Vector3 aimingOffset;

    /// <summary>Vignette strength while aiming, 0 to 1.</summary>
    public float aimingVignette = 0.2f;

    /// <summary>Origin of the hit ray: the muzzle.</summary>
    public Entity? raycasterBullets;

    /// <summary>The character's aim point, which the ray is turned towards.</summary>
    public Entity? aimTarget;

    /// <summary>Layers the hit ray can strike.</summary>
    public int lmask = (1 << LayerTable.Default) | (1 << LayerTable.Water) | (1 << GameLayers.Player);

    public ImpactHandler? ih;
    public AnimationController? animatorObj;

    /// <summary>Weapon-type code passed with every hit of this gun (38 and 44 pistols, 50 sniper, 442 shotgun …).</summary>
    public int weaponType = DefaultWeaponType;

    /// <summary>Spread: radius of the random deviation added to the unit aim direction.</summary>
    public float weaponPrecision;

    /// <summary>Name of the bool animation parameter that shows firing.</summary>
    public string isShootAnim = PlayerParameters.IsShoot;

    /// <summary>Value of the animation parameter "PistolNumber" while this gun is in hand.</summary>
    public float pistolNumber;

    /// <summary>The gun entity's audio sources; entries 0 and 1 are used.</summary>
    public List<AudioSource> shootSource = [];

    /// <summary>Audio source used for the last shot (0 or 1).</summary>
    public int shootNum;

    /// <summary>Shot sounds; one is picked at random per shot.</summary>
    public AudioClip[] shootSounds = [];

    public AudioClip? reloadLong;

    /// <summary>Pump or bolt sound played 0.3 s after each shot, if set.</summary>
    public AudioClip? reloadShot;

    /// <summary>Weight of the remaining ammunition in the drop chance.</summary>
    public float killRate = 0.5f;

    public ZPlayerInput? zInput;

    /// <summary>The character's display, which shows this gun's rounds while it is in the local player's hand.</summary>
    public HUDProcessing? hud;
    public NetView? pView;
    public PlayerMovement? pm;

    /// <summary>Set until the one-time set-up has run.</summary>
    public bool isNotInit = true;

    /// <summary>
    /// What the last shot struck, held weakly: a gun that fires no more must not keep alive a zombie it killed, or
    /// anything else it struck, once that has gone.
    /// </summary>
    private readonly WeakReference<Collider?> lastStruck = new(null);

    /// <summary>The collider the last shot struck, while it lives; null when that shot struck nothing.</summary>
    public Collider? LastStruck => lastStruck.TryGetTarget(out var collider) && !collider.IsDestroyed ? collider : null;

    /// <summary>Where the last shot struck; the origin when it struck nothing.</summary>
    public Vector3 LastHitPoint { get; private set; }

    /// <summary>The World's real time at the set-up, seconds.</summary>
    private float setUpTime;

    /// <summary>Ammunition-drop chance read by the zombies' loot drop: a drop happens when it is 1 or more. One value per World.</summary>
    public static float lutPossibility
    {
        get => LutPossibilityValue.Value;
        set => LutPossibilityValue.Value = value;
    }

    /// <summary>While set no gun fires (a hit, a sprint, the perk panel, the display). One value per World.</summary>
    public static bool forbidShoot
    {
        get => ForbidShootValue.Value;
        set => ForbidShootValue.Value = value;
    }

    /// <summary>Ammunition pickups not yet credited, per slot. One array per World.</summary>
    public static int[] ammoPicked => AmmoPickedValue.Value ??= new int[SlotCount];

    /// <summary>The World's real time of the last ammunition drop or of the last gun set-up, seconds.</summary>
    public static float lastLutTime
    {
        get => LastLutTimeValue.Value;
        set => LastLutTimeValue.Value = value;
    }

    /// <summary>
    /// Seconds of real time since this gun's set-up, unaffected by the time scale: the clock the automatic guns time
    /// their shots by. Read from the World's real-time clock, so it never drifts and costs no thread.
    /// </summary>
    public float realtimeSinceStartup => Time.RealTimeSinceStartup - setUpTime;

    /// <summary>This gun is the local human player's own: it counts rounds down and its reload clears a refusal to fire.</summary>
    public bool IsLocalPlayers => (pView?.IsMine ?? true) && zInput?.isAI != true;

    /// <summary>
    /// The one-time set-up: finds the character's parts, clears <see cref="forbidShoot"/> on this client, restarts the
    /// drop pause and loads the first magazine. A later call does nothing.
    /// </summary>
    public void Init()
    {
        if (!isNotInit)
        {
            return;
        }

        pm = Entity.GetComponentInParent<PlayerMovement>();
        var root = pm?.Entity ?? Entity;
        zInput = root.GetComponent<ZPlayerInput>();
        pView = root.GetComponent<NetView>();
        forbidShoot = false;
        lastLutTime = Time.RealTimeSinceStartup;
        animatorObj = pm?.animatorObj?.GetComponent<AnimationController>() ?? root.GetComponentInChildren<AnimationController>(includeInactive: true);
        SetShootAnim(false);
        shootSource = Entity.GetComponents<AudioSource>();
        ih = GetComponent<ImpactHandler>();
        aimTarget ??= pm?.aimTarget;
        cartridges -= 1;
        currentAmmo = ammoInCartidge;
        setUpTime = Time.RealTimeSinceStartup;
        hud = root.GetComponentInChildren<HUDProcessing>(includeInactive: true);
        isNotInit = false;
        ShowAmmo();
    }

    /// <summary>Shot sound, the zombies' notice of it, and for the local player's own gun one round less.</summary>
    public void PlayShootSound()
    {
        if (reloadShot is not null)
        {
            shootNum = 0;
            if (Source(1) is { } pump)
            {
                pump.Clip = reloadShot;
                pump.PlayDelayed(ReloadShotDelay);
            }
        }
        else
        {
            shootNum = shootNum == 0 ? 1 : 0;
        }

        if (Source(shootNum) is { } source && shootSounds.Length > 0)
        {
            source.Clip = shootSounds[World.Random.Range(0, shootSounds.Length)];
            source.Pitch = 1f + (0.1f * World.Random.Range(-1f, 1f));
            source.Volume = 1f + (0.05f * World.Random.Range(-1f, 1f));
            source.Play();
        }

        ZombieBehaviourAction.lastShootPlace = Transform.Position;
        ZombieBehaviourAction.lastShootTime = Time.RealTimeSinceStartup;
        if (IsLocalPlayers)
        {
            currentAmmo -= 1;
            ShowAmmo();
        }
    }

    /// <summary>
    /// Shows the rounds in the magazine, the spare magazines and the magazine's size on the local human player's
    /// display (copies and bots have none running): after the set-up, on coming into hand, after each shot and reload.
    /// </summary>
    public void ShowAmmo()
    {
        if (hud is null || !IsLocalPlayers)
        {
            return;
        }

        hud.i_currentAmmo = currentAmmo;
        hud.i_currentCartridges = cartridges;
        hud.i_ammoInCartridge = ammoInCartidge;
    }

    /// <summary>Entity message: shows the gun's rounds on the display again (after the all-ammunition perk refills them).</summary>
    public void MSG_RefreshHUD() => ShowAmmo();

    /// <summary>The reload sound, if the gun has one.</summary>
    public void PlayReload()
    {
        if (reloadLong is not null && Source(1) is { } source)
        {
            source.Clip = reloadLong;
            source.Play();
        }
    }

    /// <summary>
    /// One shot of <paramref name="rays"/> hit rays (a shotgun's pellets), each from the muzzle towards the aim point
    /// with its own draw of the gun's spread, at most 300 m, against <see cref="lmask"/>; the shooter's own colliders are
    /// passed through. Each hit goes to the impact handler; each ray's trail is drawn either way. The muzzle is turned to
    /// the aim point once for the shot, not for every pellet; the drop chance is recomputed before every ray, so that a
    /// drop from one pellet's kill holds back the next pellet's.
    /// </summary>
    public void ShootCast(int rays = 1)
    {
        if (weaponSlot == WeaponManager.PistolSlot && isShootAnim == PlayerParameters.IsShoot && animatorObj is { } animator)
        {
            animator.CrossFadeSeconds(PlayerAnimation.ShootLoop, 0.01f, animator.GetLayerIndex(PlayerAnimation.ShootLayer));
        }

        if (raycasterBullets is null)
        {
            GetLutPossibility();
            return;
        }

        var muzzle = raycasterBullets.Transform;
        var aim = AimPoint();
        if (Vector3.DistanceSquared(aim, muzzle.Position) > 1e-6f)
        {
            muzzle.LookAt(aim);
        }

        var (origin, forward) = (muzzle.Position, muzzle.Forward);
        for (var i = 0; i < rays; i++)
        {
            GetLutPossibility();
            CastRay(origin, forward);
        }
    }

    /// <summary>One hit ray from <paramref name="origin"/> along <paramref name="aim"/> turned by the gun's spread.</summary>
    private void CastRay(Vector3 origin, Vector3 aim)
    {
        var direction = Vector3.Normalize(aim + (World.Random.InsideUnitSphere * weaponPrecision));
        var struck = FirstHitPastShooter(origin, direction, out var hit);
        lastStruck.SetTarget(struck ? hit.Collider : null);
        LastHitPoint = struck ? hit.Point : Vector3.Zero;
        DrawTrail(origin, struck ? hit.Point : origin + (direction * MissTrailLength));
        if (struck)
        {
            ih?.BulletImpactCaller(origin, hit.Point, hit.Entity, weaponType, hit.Normal, true);
        }
    }

    /// <summary>Recomputes <see cref="lutPossibility"/>: 0 within 20 s of the last drop, else 20 over the weighted rounds left.</summary>
    public void GetLutPossibility()
    {
        lutPossibility = Time.RealTimeSinceStartup - lastLutTime < LutPause
            ? 0f
            : LutPause / (killRate * (currentAmmo + (ammoInCartidge * cartridges)));
    }

    /// <summary>Entity message of an ammunition pickup: one pending pickup of this slot is credited as spare magazines.</summary>
    public void MSG_AmmoPicked()
    {
        ammoPicked[weaponSlot] -= 1;
        cartridges += pickCartridges;
        if (IsActiveAndEnabled)
        {
            ShowAmmo();
        }
    }

    /// <summary>
    /// The gun comes into hand: set up if needed; for the local player the aiming values; the pending pickups of this
    /// slot credited; the drop chance; the grip's animation value.
    /// </summary>
    protected override void OnEnabled()
    {
        Init();
        if (IsLocalPlayers && pm is not null)
        {
            pm.currentAimingFOV = aimingFOV;
            pm.currentAimingOffset = aimingOffset;
            pm.vignetteAmount = aimingVignette;
        }

        while (ammoPicked[weaponSlot] > 0)
        {
            MSG_AmmoPicked();
        }

        GetLutPossibility();
        animatorObj?.SetFloat(PlayerParameters.PistolNumber, pistolNumber);
        ShowAmmo();
    }

    protected override void OnDestroyed() => Array.Clear(ammoPicked);

    /// <summary>
    /// Spawns the muzzle flash at the muzzle, its particles lasting one shot's time, and removes it once they are
    /// spent (after 2 s at most).
    /// </summary>
    protected void SpawnMuzzleFlash()
    {
        if (muzzleFlash is null || raycasterBullets is null)
        {
            return;
        }

        var muzzle = raycasterBullets.Transform;
        var flash = Entity.Scene!.Instantiate(muzzleFlash, muzzle.Position, GameMath.LookRotation(-muzzle.Forward));
        SetCycles(flash, fireRate);
        World.Release(flash, EffectSpan.Seconds(flash, MuzzleFlashSeconds));
    }

    /// <summary>Gives every particle system in <paramref name="effect"/>'s tree a cycle of <paramref name="seconds"/>, walking it without a list.</summary>
    private static void SetCycles(Entity effect, float seconds)
    {
        var components = effect.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem particles)
            {
                particles.Duration = seconds;
            }
        }

        for (var i = 0; i < effect.ChildCount; i++)
        {
            SetCycles(effect.GetChild(i), seconds);
        }
    }

    protected void SetShootAnim(bool on) => animatorObj?.SetBool(isShootAnim, on);

    protected void SetReloadAnim(bool on) => animatorObj?.SetBool(PlayerParameters.IsReload, on);

    /// <summary>
    /// Where the shot goes: the owner's aim point; on another client's copy the aim point its owner streamed, so the
    /// copy fires where the owner did, whatever view the copy is in.
    /// </summary>
    private Vector3 AimPoint() => pm?.ShotAimPoint ?? aimTarget?.Transform.Position ?? raycasterBullets!.Transform.Position + raycasterBullets.Transform.Forward;

    /// <summary>
    /// The nearest hit that is not the shooter's own: the nearest of all, unless that is the shooter's own body (the
    /// muzzle often starts inside it, in about four shots of ten into a crowd); only then are all the hits along the
    /// ray gathered to find the next one.
    /// </summary>
    private bool FirstHitPastShooter(Vector3 origin, Vector3 direction, out RaycastHit hit)
    {
        var shooter = pm?.Entity;
        var physics = World.Get<PhysicsWorld>();
        if (!physics.Raycast(origin, direction, out hit, ShotRange, lmask, QueryTriggers.Ignore))
        {
            return false;
        }

        if (shooter is null || !IsUnder(hit.Entity, shooter))
        {
            return true;
        }

        physics.RaycastAll(origin, direction, rayHits, ShotRange, lmask, QueryTriggers.Ignore);
        var past = 0;
        while (past < rayHits.Count && IsUnder(rayHits[past].Entity, shooter))
        {
            past++;
        }

        var found = past < rayHits.Count;
        hit = found ? rayHits[past] : default;

        // The hits are this shot's alone: held on, they would keep whatever they struck from being collected.
        rayHits.Clear();
        return found;
    }

    private void DrawTrail(Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        if (bulletTrail is null || length < 1e-3f)
        {
            return;
        }

        var trail = Entity.Scene!.Instantiate(bulletTrail, from, GameMath.LookRotation(to - from));
        trail.Transform.LocalScale = new Vector3(1f, 1f, length);
        World.Release(trail, TrailSeconds);
    }

    private AudioSource? Source(int index) => index < shootSource.Count ? shootSource[index] : null;

    private static bool IsUnder(Entity entity, Entity root)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (e == root)
            {
                return true;
            }
        }

        return false;
    }
}
