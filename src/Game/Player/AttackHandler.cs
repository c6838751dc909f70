using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Player;

/// <summary>
/// Health and armour (0 to 100 each) on the root of every player character, its copies on other clients and bots.
/// It takes zombie strikes (one at a time, with a recovery time), bullet and grenade hits (blood at the hit, damage by
/// weapon-type code through the armour), loot, and the dead zone's ten-second countdown, and turns the character into
/// a corpse, for good, when its health reaches 0.
/// <para>
/// The client that owns the character keeps its health: every client runs every player's shots, so each would see the
/// same bullet strike its own copy. Only the owner's copy applies a hit (the others spawn its blood) and tells the
/// other clients the damage; the owner alone decides the death and tells the others, late joiners too. The owner
/// also streams its health and armour, so that the bars over its copies show what zombies did to it (strikes are
/// applied by the owner alone). Only the local human's own character bleeds the screen. Main thread only.
/// </para>
/// </summary>
public sealed class AttackHandler : Component, IFrameUpdate, IStreamedState
{
    /// <summary>Seconds a zombie strike takes before its hit reaction starts.</summary>
    public const float StrikeReactionDelay = 0.1f;

    /// <summary>Seconds the dead zone gives before it kills.</summary>
    public const int DeadzoneSeconds = 10;

    /// <summary>
    /// Seconds a hit spurt lasts at most; the sniper's exit spurt and a corpse's pool <see cref="LongBloodSeconds"/>. A
    /// spurt goes as soon as its drops have fallen.
    /// </summary>
    public const float BloodSeconds = 3f;
    public const float LongBloodSeconds = 5f;

    /// <summary>Hit variants of the body's hit reaction: 0 to this, excluded.</summary>
    public const int HitVariants = 4;

    private const int SniperExitSpurt = 4;
    private const int CorpsePool = 5;
    private const int UpperLayer = 1;

    private static readonly ClassValue<bool> UndeadValue = new(false);

    /// <summary>The body's animation controller ("IsDead", "HitVariant", the upper-body layer 1).</summary>
    public AnimationController? ac;

    /// <summary>A trigger volume of the character, enabled only while "Sprint" is held.</summary>
    public Collider? hullTrigger;

    public List<AudioClip> hurtSounds = [];
    public List<AudioClip> deathSounds = [];

    /// <summary>Plays the pain and death sounds.</summary>
    public AudioSource? hurtSource;

    /// <summary>Health, 0 to 100.</summary>
    public float hp = 100f;

    /// <summary>Armour, 0 to 100.</summary>
    public float armor = 100f;

    /// <summary>Seconds after a zombie strike before the next one counts.</summary>
    public float attackRelaxingTime = 2f;

    /// <summary>A zombie strike is being handled; others are ignored meanwhile.</summary>
    public bool attackInProgress;

    // The zombie whose strike is being handled and the game time the character reels; the routine that plays reactions.
    private Entity? striker;
    private float reelsAt;
    private RoutineHandle? strikeReactions;

    public bool isDead;

    /// <summary>The bars floating over the character, shown over characters the local human does not drive.</summary>
    public Entity? canvas2;

    public FloatingBar? healthBar;
    public FloatingBar? armorBar;

    /// <summary>Blood templates: 0 to 3 hit spurts, 4 the sniper's exit spurt, 5 a corpse's pool.</summary>
    public List<Template> Bloods = [];

    public ZPlayerInput? zInput;
    public NetView? pView;

    /// <summary>The character's display: shows the health, the armour and the restricted-area alarms of the local human.</summary>
    public HUDProcessing? hud;

    /// <summary>The previous hit variant; the next one always differs.</summary>
    public int lastRnd;

    /// <summary>A grenade blast has been taken in this life.</summary>
    public bool grenadeOnce;

    public bool inDeadzone;

    /// <summary>Seconds left of the dead-zone countdown.</summary>
    public int seconds = DeadzoneSeconds;

    private PlayerMovement? movement;
    private RoutineHandle? countdown;

    /// <summary>The undead perk runs (written by the perk panel). One value per World.</summary>
    public static bool undead
    {
        get => UndeadValue.Value;
        set => UndeadValue.Value = value;
    }

    /// <summary>What the display's restricted-area alarm shows: whether it is up, and the seconds it counts.</summary>
    public (bool Shown, int SecondsToDie) DeadzoneAlarm { get; private set; } = (false, DeadzoneSeconds);

    /// <summary>This client owns the character (its human player or its bot) and keeps its health.</summary>
    public bool IsOwner => pView?.IsMine ?? true;

    public bool IsBot => zInput?.isAI ?? false;

    /// <summary>The character the human at this client plays: the one whose hurt shows on the screen.</summary>
    public bool IsLocalHuman => IsOwner && !IsBot;

    public void OnFrame()
    {
        if (isDead)
        {
            return;
        }

        if (hullTrigger is not null && zInput is not null)
        {
            hullTrigger.Enabled = zInput.GetButton("Sprint");
        }

        if (!undead && canvas2 is { ActiveSelf: true } && RenderWorld.Of(World).MainCamera is { } camera)
        {
            canvas2.Transform.Rotation = camera.Transform.Rotation;
        }
    }

    /// <summary>
    /// A zombie's strike from <paramref name="source"/> (the zombie's animated body). The local human cannot shoot
    /// until the strike is over; a strike while another is handled does nothing more.
    /// </summary>
    public void toGetHit(Entity source)
    {
        if (IsLocalHuman)
        {
            GunShootingBase.forbidShoot = true;
        }

        if (attackInProgress)
        {
            return;
        }

        attackInProgress = true;
        striker = source;
        reelsAt = Time.GameTime + StrikeReactionDelay;
        if (IsOwner && !isDead)
        {
            TakeStrike();
        }

        PlayRandom(hurtSounds);
    }

    /// <summary>
    /// A gun's hit on this character: where the shot came from and where it struck (metres, world space), the struck
    /// entity, the weapon-type code and the surface normal. Blood shows on every client; the owner's copy applies the
    /// damage and tells the others. True when this hit killed the character (on the owner's client only).
    /// </summary>
    public bool BulletImpact(Vector3 hitSource, Vector3 hitPoint, Entity hitTarget, int weaponType, Vector3 hitNormal)
    {
        var damage = BulletDamage.Of(weaponType, Vector3.Distance(hitSource, hitPoint));
        SpawnBlood(hitPoint, weaponType, hitNormal);
        if (isDead || !IsOwner)
        {
            return false;
        }

        PlayRandom(hurtSounds);
        TakeBullet(damage);
        pView?.Call(nameof(RPC_GetHitByBullet), CallTarget.Others, damage);
        return hp <= 0f;
    }

    /// <summary>A blast at <paramref name="pos"/>; only the first in the character's life counts, as a grenade-coded hit on the body's centre.</summary>
    public void GrenadeExplosion(Vector3 pos)
    {
        if (grenadeOnce)
        {
            return;
        }

        grenadeOnce = true;
        var body = ac?.Entity.FindDeep(HumanoidSkeleton.Hips) ?? Entity;
        var centre = body.Transform.Position;
        var towards = centre - pos;
        var normal = towards.LengthSquared() > 1e-10f ? Vector3.Normalize(towards) : Vector3.UnitY;
        BulletImpact(pos, centre, body, BulletDamage.GrenadeCode, normal);
    }

    /// <summary>A medical kit: adds <paramref name="amount"/> health (up to 100). A corpse stays dead.</summary>
    public void LutMedical(float amount)
    {
        Log.Info("Medical picked");
        if (!isDead)
        {
            hp += amount;
            Refresh();
        }
    }

    /// <summary>An armour pickup: adds <paramref name="amount"/> armour (up to 100).</summary>
    public void LutArmor(float amount)
    {
        Log.Info("Armor picked");
        if (!isDead)
        {
            armor += amount;
            Refresh();
        }
    }

    /// <summary>The character walked into a dead zone: it dies unless it leaves within ten seconds.</summary>
    public void EnterDeadzone()
    {
        if (!IsLocalHuman || isDead)
        {
            return;
        }

        Log.Info("Entering dead zone");
        inDeadzone = true;
        // A countdown left for a moment may not have ended yet: it would count along with the new one.
        StopRoutine(countdown);
        countdown = StartRoutine(DeadzoneCountdown());
    }

    /// <summary>The character left the dead zone: the countdown starts from ten again next time.</summary>
    public void LeftDeadzone()
    {
        if (!IsLocalHuman)
        {
            return;
        }

        seconds = DeadzoneSeconds;
        inDeadzone = false;
        ShowDeadzoneAlarm(false, DeadzoneSeconds);
    }

    /// <summary>The character came near a dead zone: the display warns of the restricted area ahead.</summary>
    public void EnterProximity() => hud?.SetProximityAlarm(true);

    /// <summary>The character moved away from the dead zone's edge: the warning goes.</summary>
    public void LeftProximity() => hud?.SetProximityAlarm(false);

    /// <summary>Remote call from the owner: its copy took a bullet or grenade hit of <paramref name="damage"/> before armour.</summary>
    [RemoteCall]
    public void RPC_GetHitByBullet(float damage)
    {
        if (!SentByOwner(nameof(RPC_GetHitByBullet)) || !float.IsFinite(damage) || damage < 0f || isDead)
        {
            return;
        }

        PlayRandom(hurtSounds);
        TakeBullet(damage);
    }

    /// <summary>Remote call from the owner, buffered for late joiners: the character died.</summary>
    [RemoteCall]
    public void RPC_SetPlayerDead()
    {
        if (!SentByOwner(nameof(RPC_SetPlayerDead)) || isDead)
        {
            return;
        }

        hp = 0f;
        Die();
        ShowBars();
    }

    /// <summary>The owner's health and armour, ahead of the rest of the character's stream; copies show them.</summary>
    public void OnStreamState(StateStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Send(hp);
            stream.Send(armor);
            return;
        }

        var (health, armour) = (stream.ReceiveFloat(), stream.ReceiveFloat());
        if (isDead || !float.IsFinite(health) || !float.IsFinite(armour))
        {
            return;
        }

        hp = Math.Clamp(health, 0f, 100f);
        armor = Math.Clamp(armour, 0f, 100f);
        ShowBars();
    }

    protected override void OnCreated()
    {
        // First in the view's stream: it is written and read from the start, whatever the others wait for.
        pView = GetComponent<NetView>();
        pView?.Observed.Insert(0, this);
    }

    protected override void OnDestroyed() => pView?.Observed.Remove(this);

    protected override void OnEnabled()
    {
        if (strikeReactions is not { IsRunning: true })
        {
            strikeReactions = StartRoutine(StrikeReactions());
        }
    }

    protected override void OnStart()
    {
        zInput = GetComponent<ZPlayerInput>();
        movement = GetComponent<PlayerMovement>();
        hud = Entity.GetComponentInChildren<HUDProcessing>(includeInactive: true);
        canvas2?.SetActive(!IsLocalHuman);
        // Before the display's first frame: it reads a health it was never given as a death.
        ShowBars();
        hullTrigger?.Enabled = false;
        if (IsLocalHuman)
        {
            var blood = RenderWorld.Of(World).ScreenBlood;
            blood.Current = 0f;
            blood.Minimum = 0f;
        }
    }

    /// <summary>Bullet armour: from 50 armour takes it all; above 10 armour and health share it halved; else health takes it.</summary>
    private void TakeBullet(float damage)
    {
        if (armor >= 50f)
        {
            armor -= damage;
        }
        else if (armor > 10f)
        {
            armor -= damage * 0.5f;
            hp -= damage * 0.5f;
        }
        else
        {
            armor = 0f;
            hp -= damage;
        }

        Refresh();
    }

    /// <summary>Strike armour: 20 from armour from 50 on; 15 from armour and 5 from health above 10; else 20 from health.</summary>
    private void TakeStrike()
    {
        if (armor >= 50f)
        {
            armor -= 20f;
        }
        else if (armor > 10f)
        {
            armor -= 15f;
            hp -= 5f;
        }
        else
        {
            armor = 0f;
            hp -= 20f;
        }

        Refresh();
    }

    /// <summary>After every change: keeps both values in range, shows them, and lets the owner's character die at 0.</summary>
    private void Refresh()
    {
        hp = Math.Clamp(hp, 0f, 100f);
        armor = Math.Clamp(armor, 0f, 100f);
        if (IsLocalHuman)
        {
            var missing = (100f - hp) / 100f;
            var blood = RenderWorld.Of(World).ScreenBlood;
            blood.Current += (missing * 0.5f) + 0.5f;
            blood.Minimum = missing * 0.3f;
        }

        if (hp == 0f && !isDead && IsOwner)
        {
            Die();
            pView?.CallBuffered(nameof(RPC_SetPlayerDead), CallTarget.Others);
        }

        ShowBars();
    }

    private void Die()
    {
        ac?.SetBool(PlayerParameters.IsDead, true);
        if (ac is { LayerCount: > UpperLayer })
        {
            ac.SetLayerWeight(UpperLayer, 0f);
        }

        isDead = true;
        zInput?.isDead = true;
        hullTrigger?.Enabled = false;
        PlayRandom(deathSounds);
    }

    /// <summary>The bars over the character, and for the local human the display's health and armour.</summary>
    private void ShowBars()
    {
        healthBar?.Value = hp * 0.01f;
        armorBar?.Value = armor * 0.01f;
        if (IsLocalHuman && hud is not null)
        {
            hud.f_health = hp;
            hud.f_armor = armor;
        }
    }

    private void ShowDeadzoneAlarm(bool shown, int secondsToDie)
    {
        DeadzoneAlarm = (shown, secondsToDie);
        hud?.SetDeadzoneAlarm(shown, secondsToDie);
    }

    /// <summary>
    /// The reactions to strikes, one at a time, for the character's life: a tenth of a second after a strike the
    /// character reels (a hit variant unlike the last), and after <see cref="attackRelaxingTime"/> more it can be struck
    /// again. One routine for all strikes, so a strike starts nothing new.
    /// </summary>
    private IEnumerator<Wait> StrikeReactions()
    {
        while (true)
        {
            while (striker is null || Time.GameTime < reelsAt)
            {
                yield return Wait.NextFrame;
            }

            var variant = World.Random.Range(0, HitVariants);
            while (variant == lastRnd)
            {
                variant = World.Random.Range(0, HitVariants);
            }

            lastRnd = variant;
            ac?.SetFloat(PlayerParameters.HitVariant, variant);
            movement?.toGetHit(striker, hp);
            yield return Wait.Seconds(attackRelaxingTime);

            attackInProgress = false;
            striker = null;
            if (IsLocalHuman)
            {
                GunShootingBase.forbidShoot = false;
            }
        }
    }

    /// <summary>Shows the countdown from ten, one step a second; at zero the character dies.</summary>
    private IEnumerator<Wait> DeadzoneCountdown()
    {
        seconds = DeadzoneSeconds;
        while (true)
        {
            if (seconds <= 0)
            {
                Log.Info("YOU ARE DEAD!");
                ShowDeadzoneAlarm(true, 0);
                hp = 0f;
                armor = 0f;
                Refresh();
                yield break;
            }

            if (!inDeadzone)
            {
                yield break;
            }

            ShowDeadzoneAlarm(true, seconds);
            yield return Wait.Seconds(1f);
            seconds--;
        }
    }

    private void SpawnBlood(Vector3 hitPoint, int weaponType, Vector3 hitNormal)
    {
        var (first, end) = BulletDamage.Spurts(weaponType);
        var facing = hitNormal.LengthSquared() > 1e-10f ? GameMath.LookRotation(Vector3.Normalize(hitNormal), Vector3.UnitY) : Quaternion.Identity;
        Spawn(World.Random.Range(first, end), hitPoint, facing, BloodSeconds);
        if (weaponType == BulletDamage.SniperCode)
        {
            Spawn(SniperExitSpurt, hitPoint, facing, LongBloodSeconds);
        }

        if (isDead || hp <= 0f)
        {
            Spawn(CorpsePool, hitPoint, Quaternion.Identity, LongBloodSeconds);
        }
    }

    private void Spawn(int index, Vector3 at, Quaternion rotation, float lifetime)
    {
        if (index < Bloods.Count && Entity.Scene is { } scene)
        {
            var blood = scene.Instantiate(Bloods[index], at, rotation);
            World.Release(blood, EffectSpan.Seconds(blood, lifetime));
        }
    }

    private void PlayRandom(List<AudioClip> clips)
    {
        if (hurtSource is null || clips.Count == 0)
        {
            return;
        }

        hurtSource.Clip = clips[World.Random.Range(0, clips.Count)];
        hurtSource.Play();
    }

    /// <summary>Only the owner's word counts for its character's health; anything else is dropped with a line.</summary>
    private bool SentByOwner(string call)
    {
        if (!World.TryGet<RoomService>(out var rooms) || pView is not { } view || rooms.CallSender == view.OwnerActor)
        {
            return true;
        }

        Log.Warning($"{call} from player {rooms.CallSender}, not the owner {view.OwnerActor}, dropped");
        return false;
    }
}
