using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// A zombie's central component, on the root of every zombie on every client. It sets the zombie up at creation
/// (animation variant, tint, voice pitch, body name hashes, health, body damping, the single whole-body skin), keeps
/// its movement state and voice up to date, reports it to the radar, decides attack and sprint by distance on the
/// owner (the room master), and streams its pose and animation state: the other clients' copies play that animation
/// and are pulled onto that pose while their own navigation moves them between updates.
/// </summary>
public sealed partial class ZombieManager : Component, IStreamedState, ILateFrameUpdate
{
    /// <summary>Seconds between the radar's position reports.</summary>
    public const float RadarPeriod = 0.5f;

    /// <summary>Fastest spin of a body part, in radians per second, so that a blow cannot set a fallen limb whirling.</summary>
    public const float MaxBodySpin = 7f;

    private const int ZombieBodyCount = 16;

    private static readonly ClassValue<bool> FireBulletsValue = new(false);

    public Vector3 sunDirection = new(0.3f, -1f, 0.2f);
    public ProjectedShadow? fs_shadow;
    public AnimationController? animator;
    public AnimationSetup[] animVariants = [];
    public Entity? forwardSensor;
    public NavAgent? navAgent;
    public RagdollControl_Lite? ragdollControl;

    /// <summary>The sixteen bodies in body order.</summary>
    public readonly List<Body> bodies = [];

    /// <summary>Gut pieces: the first three lie in the torn belly, the rest fly out.</summary>
    public readonly List<Entity> liver = [];

    /// <summary>The removable skin pieces in skin order.</summary>
    public readonly List<Entity> bodySkins = [];

    /// <summary>The whole-body skin: one renderer per bone, drawn alone while the zombie is unhurt.</summary>
    public readonly List<MeshRenderer> fullSkin = [];

    public Entity? flame;

    public Entity? RightArm_Skin, RightShoulder_Skin, RightElbow_Skin, RightPalm_Skin;
    public Entity? LeftArm_Skin, LeftShoulder_Skin, LeftElbow_Skin, LeftPalm_Skin;
    public Entity? RightElbow_Phys, RightPalm_Phys, LeftElbow_Phys, LeftPalm_Phys;
    public Entity? RightUpLeg_Skin, RightDownLeg_Skin, RightFoot_Skin, LeftUpLeg_Skin, LeftDownLeg_Skin, LeftFoot_Skin;
    public Entity? RightDownLeg_Phys, LeftDownLeg_Phys;
    public Entity? head_Skin, hair_Skin;

    public BodyHashes? body;

    public float health_RightArm = 0.01f, health_RightShoulder = 0.01f, health_RightPalm = 0.01f, health_RightElbow = 0.01f;
    public float health_LeftArm = 0.01f, health_LeftShoulder = 0.01f, health_LeftPalm = 0.01f, health_LeftElbow = 0.01f;
    public float health_LeftUpLeg = 0.01f, health_LeftDownLeg = 0.01f, health_RightUpLeg = 0.01f, health_RightDownLeg = 0.01f;
    public float health = 100f;
    public float health_Body = 0.05f, health_upBody = 0.05f, health_hips = 0.05f;

    public bool isDead;
    public bool isFastZombie;

    /// <summary>This zombie's own copy of its upper torso's material, tinted.</summary>
    public Material? upMat;

    public AudioClip[] fleshImpact = [], idleSFX = [], attackSFX = [], pursuitSFX = [], rageSFX = [], hurtSFX = [], onFireSFX = [];
    public Entity? headForSound;
    public AudioSource? currentSound;

    public bool optimizationGranted = true;

    /// <summary>Pushes given to each body at death.</summary>
    public Dictionary<Body, float> bodyAccels = [];

    public bool notOnFire = true;
    public bool isAware;
    public bool isAttacking;
    public bool isSprint;
    public ZombieState zState;
    public bool optCanceled;
    public readonly SyncData syncData = new();
    public NetView? pView;

    private readonly StreamedPoseCorrection poseCorrection = new();
    private bool warnedOfPose;

    /// <summary>The fire-bullets perk runs: every hit sets zombies on fire.</summary>
    public static bool fireBullets
    {
        get => FireBulletsValue.Value;
        set => FireBulletsValue.Value = value;
    }

    /// <summary>The tint drawn at creation (each channel 0.8 to 1).</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>The animation variant in use, as the owner chose it.</summary>
    public int AnimVariant { get; private set; } = -1;

    private Entity Animated => animator?.Entity ?? Entity;

    private bool Burning => !notOnFire;

    protected override void OnCreated()
    {
        SetUpShadow();
        currentSound = World.TryGet<AudioSystem>(out _) ? headForSound?.GetComponent<AudioSource>() : null;
        pView = GetComponent<NetView>();
        ChooseAnimVariant();
        syncData.pos = Animated.Transform.Position;
        syncData.qu = Animated.Transform.Rotation;
        isDead = isAware = isAttacking = isSprint = false;
        zState = ZombieState.idle;
        if (bodies.Count == ZombieBodyCount)
        {
            body = BodyHashes.Of(bodies);
        }

        ScaleHealth();
        ragdollControl = Entity.GetComponentInChildren<RagdollControl_Lite>(includeInactive: true);
        if (animator is not null)
        {
            animator.Speed += World.Random.Range(-0.1f, 0.05f);
        }

        Tint = new Color(World.Random.Range(0.8f, 1f), World.Random.Range(0.8f, 1f), World.Random.Range(0.8f, 1f));
        DressInTint();
        AssignNamedSkins();

        DampBodies();
        optimizationGranted = true;
        CancelOptimizationOnHit(false);
        notOnFire = true;
        StartRoutine(VoiceRoutine());
        StartRoutine(RadarRoutine());
    }

    /// <summary>Copies <see cref="sunDirection"/> into the projected shadow; a delayed call after creation.</summary>
    public void SetShadowDir()
    {
        if (fs_shadow is not null)
        {
            fs_shadow.LightDirection = sunDirection;
        }
    }

    /// <summary>
    /// Owner only, every frame from the hunting code: sprint within 50 m for a fast zombie (not within 3 m), start an
    /// attack inside 1.7 m and break it off beyond 1.9 m; a burning zombie never attacks.
    /// </summary>
    public void SetDistance(float dist, Entity? playerObj)
    {
        if ((pView is not null && !pView.IsMine) || animator is null)
        {
            return;
        }

        if (dist < 50f)
        {
            animator.SetBool(ZombieParameterIds.Sprint, isFastZombie);
            isSprint = isFastZombie;
        }

        if (dist < 3f)
        {
            animator.SetBool(ZombieParameterIds.Sprint, false);
            isSprint = false;
        }

        if (Burning)
        {
            animator.SetBool(ZombieParameterIds.Attack, false);
            return;
        }

        if (dist < 1.7f && !isAttacking)
        {
            isAttacking = true;
            animator.SetFloat(ZombieParameters.AttackType, World.Random.Range(0, 3));
            currentSound?.Stop();
            animator.SetBool(ZombieParameterIds.Attack, true);
        }

        if (dist > 1.9f)
        {
            isAttacking = false;
            animator.SetBool(ZombieParameterIds.Attack, false);
        }
    }

    /// <summary>
    /// Shows the separate skin pieces (true, for good: the whole-body skin then only casts the shadow) or hides them
    /// (false); does nothing once the switch was made.
    /// </summary>
    public void CancelOptimizationOnHit(bool state)
    {
        if (optCanceled)
        {
            return;
        }

        optCanceled = state;
        foreach (var skin in bodySkins)
        {
            skin.SetActive(state);
        }

        foreach (var renderer in fullSkin)
        {
            renderer.ShadowMode = state ? ShadowMode.ShadowsOnly : ShadowMode.On;
        }
    }

    /// <summary>Picks the voice: a given clip at once, else burning, attacking or movement sounds while silent.</summary>
    public void playSound(AudioClip? clip)
    {
        if (currentSound is not { } voice)
        {
            return;
        }

        if (Burning)
        {
            PlayIfSilent(voice, onFireSFX);
        }
        else if (clip is not null)
        {
            voice.Stop();
            PlayOnce(voice, clip);
        }
        else if (isAttacking)
        {
            PlayIfSilent(voice, attackSFX);
        }
        else
        {
            PlayIfSilent(voice, zState switch
            {
                ZombieState.sprint => rageSFX,
                ZombieState.walking => pursuitSFX,
                _ => idleSFX,
            });
        }
    }

    /// <summary>Every client: the owner's choice of animation set-up, started in "Idle" at once.</summary>
    [RemoteCall]
    public void RPC_SetAnimVariant(int t)
    {
        if (animator is null || t < 0 || t >= animVariants.Length)
        {
            Log.Warning($"{Entity.Path}: animation variant {t} does not exist.");
            return;
        }

        AnimVariant = t;
        animator.Setup = animVariants[t];
        animator.Play("Idle");
    }

    /// <summary>Room master: another client sees this zombie.</summary>
    [RemoteCall]
    public void RPC_CheckVisibility() => ragdollControl?.VisibilityReport();

    /// <summary>A living copy moves its share towards the master's pose, after its navigation moved it this frame.</summary>
    public void OnLateFrame()
    {
        if (pView is { IsMine: false } && !isDead)
        {
            poseCorrection.Apply(Animated.Transform, Time.UnscaledDeltaTime);
        }
    }

    public void OnStreamState(StateStream stream)
    {
        if (animator is null)
        {
            return;
        }

        if (stream.IsWriting)
        {
            syncData.pos = Animated.Transform.Position;
            syncData.qu = Animated.Transform.Rotation;
            syncData.animatorSpeed = animator.Speed;
            syncData.isAware = animator.GetBool(ZombieParameterIds.IsAware);
            syncData.speed = animator.GetFloat(ZombieParameterIds.Speed);
            syncData.sprint = animator.GetBool(ZombieParameterIds.Sprint);
            syncData.attack = animator.GetBool(ZombieParameterIds.Attack);
            stream.Send(syncData.pos);
            stream.Send(syncData.qu);
            stream.Send(syncData.animatorSpeed);
            stream.Send(syncData.speed);
            stream.Send(syncData.isAware);
            stream.Send(syncData.sprint);
            stream.Send(syncData.attack);
            return;
        }

        syncData.pos = stream.ReceiveVector3();
        syncData.qu = stream.ReceiveQuaternion();
        syncData.animatorSpeed = stream.ReceiveFloat();
        syncData.speed = stream.ReceiveFloat();
        syncData.isAware = stream.ReceiveBool();
        syncData.sprint = stream.ReceiveBool();
        syncData.attack = stream.ReceiveBool();
        animator.Speed = syncData.animatorSpeed;
        animator.SetFloat(ZombieParameterIds.Speed, syncData.speed);
        animator.SetBool(ZombieParameterIds.Sprint, syncData.sprint);
        animator.SetBool(ZombieParameterIds.IsAware, syncData.isAware);
        animator.SetBool(ZombieParameterIds.Attack, syncData.attack);
        if (!isDead && !poseCorrection.Measure(Animated.Transform, syncData.pos, syncData.qu) && !warnedOfPose)
        {
            warnedOfPose = true;
            Log.Warning($"{Entity.Path}: the streamed pose {syncData.pos} {syncData.qu} is not a pose; the copy keeps its own.");
        }
    }

    private void SetUpShadow()
    {
        if (fs_shadow is null)
        {
            return;
        }

        var realShadows = World.TryGet<PreferencesStore>(out var store) ? StoredKeys.RTShadows.Read(store) : 0;
        fs_shadow.Enabled = realShadows < 1;
        if (fs_shadow.Enabled)
        {
            Schedule(SetShadowDir, 0.5f);
        }
    }

    /// <summary>The owner draws the variant and tells everyone, late joiners too; outside a room it applies it alone.</summary>
    private void ChooseAnimVariant()
    {
        if (animVariants.Length == 0)
        {
            return;
        }

        var variant = World.Random.Range(0, animVariants.Length);
        if (pView is null || !pView.IsMine)
        {
            return;
        }

        if (pView.ViewId > 0 && World.TryGet<RoomService>(out var rooms) && rooms.InRoom)
        {
            pView.CallBuffered(nameof(RPC_SetAnimVariant), CallTarget.All, variant);
        }
        else
        {
            RPC_SetAnimVariant(variant);
        }
    }

    private void ScaleHealth()
    {
        health_RightArm *= health;
        health_RightShoulder *= health;
        health_RightPalm *= health;
        health_RightElbow *= health;
        health_LeftArm *= health;
        health_LeftShoulder *= health;
        health_LeftPalm *= health;
        health_LeftElbow *= health;
        health_LeftUpLeg *= health;
        health_LeftDownLeg *= health;
        health_RightUpLeg *= health;
        health_RightDownLeg *= health;
        health_Body *= health;
        health_upBody *= health;
        health_hips *= health;
    }

    /// <summary>
    /// Every piece gets this zombie's own tinted copy of the material it wears (one copy per material), so the tint
    /// changes only this zombie; the separate pieces never cast shadows.
    /// </summary>
    private void DressInTint()
    {
        var copies = new Dictionary<Material, Material>();
        foreach (var skin in bodySkins)
        {
            DressPieceInTint(skin, copies);
        }

        foreach (var renderer in fullSkin)
        {
            renderer.SharedMaterial = TintedCopy(renderer, copies);
        }

        upMat = bodySkins.Count > 0 ? bodySkins[0].GetComponent<MeshRenderer>()?.SharedMaterial : null;
    }

    /// <summary>A separate piece and everything on it, inactive parts included.</summary>
    private void DressPieceInTint(Entity piece, Dictionary<Material, Material> copies)
    {
        var components = piece.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsDestroyed: false } renderer)
            {
                renderer.ShadowMode = ShadowMode.Off;
                renderer.SharedMaterial = TintedCopy(renderer, copies);
            }
        }

        for (var i = 0; i < piece.ChildCount; i++)
        {
            DressPieceInTint(piece.GetChild(i), copies);
        }
    }

    private Material? TintedCopy(MeshRenderer renderer, Dictionary<Material, Material> copies)
    {
        if (renderer.SharedMaterial is not { } source)
        {
            return null;
        }

        if (!copies.TryGetValue(source, out var copy))
        {
            copy = new Material(source) { Color = new Color(source.Color.R * Tint.R, source.Color.G * Tint.G, source.Color.B * Tint.B) };
            copies[source] = copy;
        }

        return copy;
    }

    private void AssignNamedSkins()
    {
        if (bodySkins.Count < 22)
        {
            Log.Warning($"{Entity.Path}: {bodySkins.Count} skin pieces, 22 are needed.");
            return;
        }

        head_Skin = bodySkins[2];
        (LeftShoulder_Skin, LeftElbow_Skin, LeftArm_Skin, LeftPalm_Skin) = (bodySkins[3], bodySkins[4], bodySkins[5], bodySkins[6]);
        (RightShoulder_Skin, RightElbow_Skin, RightArm_Skin, RightPalm_Skin) = (bodySkins[7], bodySkins[8], bodySkins[9], bodySkins[10]);
        (LeftFoot_Skin, LeftDownLeg_Skin, LeftUpLeg_Skin) = (bodySkins[13], bodySkins[15], bodySkins[16]);
        (RightFoot_Skin, RightDownLeg_Skin, RightUpLeg_Skin) = (bodySkins[17], bodySkins[19], bodySkins[20]);
    }

    private void DampBodies()
    {
        bodyAccels.Clear();
        bodyAccels.EnsureCapacity(bodies.Count);
        foreach (var part in bodies)
        {
            bodyAccels[part] = 0f;
            part.AngularDrag = 0.5f;
            part.Drag = 0.1f;
            part.MaxAngularVelocity = MaxBodySpin;
        }
    }

    private IEnumerator<Wait> VoiceRoutine()
    {
        currentSound?.Pitch = 1f + World.Random.Range(-0.3f, 0.1f);
        while (!isDead)
        {
            if (redeemed)
            {
                RedeemerExplosion(redeemerPos);
            }

            yield return Wait.EndOfFrame;
            UpdateState();
            playSound(null);
        }
    }

    private void UpdateState()
    {
        if (animator is null)
        {
            return;
        }

        isAware = animator.GetBool(ZombieParameterIds.IsAware);
        if (!isSprint)
        {
            zState = animator.GetFloat(ZombieParameterIds.Speed) > 0.1f ? ZombieState.walking : ZombieState.idle;
        }
        else if (zState != ZombieState.sprint)
        {
            zState = ZombieState.sprint;
            currentSound?.Stop();
        }
    }

    private IEnumerator<Wait> RadarRoutine()
    {
        var hash = RuntimeHelpers.GetHashCode(Animated);
        radarProcessing.addZombie(hash, Animated.Transform.Position);
        try
        {
            while (!isDead)
            {
                yield return Wait.Seconds(RadarPeriod);
                radarProcessing.UpdateZombiePos(hash, Animated.Transform.Position);
            }
        }
        finally
        {
            // Dead, or gone while alive (the level left, the room's copy withdrawn): either way off the radar.
            radarProcessing.removeZombie(hash);
        }
    }

    private void PlayIfSilent(AudioSource voice, AudioClip[] clips)
    {
        if (!voice.IsPlaying && clips.Length > 0)
        {
            PlayOnce(voice, clips[World.Random.Range(0, clips.Length)]);
        }
    }

    private static void PlayOnce(AudioSource voice, AudioClip clip)
    {
        voice.Loop = false;
        voice.Clip = clip;
        voice.Play();
    }
}
