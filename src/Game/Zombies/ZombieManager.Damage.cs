using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The damage model: what one hit does. The weapon-type code sets the hit's strength and fatality, the struck
/// entity's name the body part. Limbs lose a point a hit and are destroyed at none; the three torso parts lose the
/// hit's strength and the zombie dies when one of them is spent (the belly after a delay); the head has a rule of
/// chance. Every client resolves the hits of every shot on its own copy; only the death travels, buffered.
/// </summary>
public sealed partial class ZombieManager
{
    /// <summary>Real seconds after a hit reaction before another may play, and before a new one is drawn.</summary>
    public const float HitReactionPause = 0.75f;
    public const float HitVariantPause = 4f;

    /// <summary>Game seconds a zombie whose belly was torn open lives on, at least and at most.</summary>
    public const float BellyDeathDelay = 5f;
    public const float BellyDeathSpread = 5f;

    /// <summary>Game seconds a headless zombie walks on, in the cases it does.</summary>
    public const float HeadlessWalk = 1.5f;

    /// <summary>Death pushes a body takes in the zombie's life; later ones are ignored.</summary>
    public const int MaximumPushes = 3;

    /// <summary>Index of the skin piece shown at death.</summary>
    private const int DeathSkin = 21;

    /// <summary>The strength of the current hit, set by its code and kept until a later code changes it.</summary>
    public float impactGain = 1f;

    /// <summary>The code of the last hit.</summary>
    public int lastWeaponType;

    /// <summary>Real seconds since start of the last hit reaction.</summary>
    public float lastHitTime;

    /// <summary>What drops when the zombie's death animation starts, when ammunition is short; may be empty.</summary>
    public Template? ammoLut;

    /// <summary>
    /// The body-part rules in the order they are tried against the body hashes: the first whose name hash matches the
    /// struck entity's decides. One table for every zombie, each rule acting on the zombie struck.
    /// </summary>
    private static readonly (Func<BodyHashes, int> Hash, Action<ZombieManager, ZombieHit> Rule)[] PartRules =
    [
        (static h => h.head, static (z, hit) => z.HeadHit(hit)),
        (static h => h.upTorso, static (z, hit) => z.TorsoHit(hit, ref z.health_upBody)),
        (static h => h.lowTorso, static (z, hit) => z.BellyHit(hit)),
        (static h => h.hips, static (z, hit) => z.TorsoHit(hit, ref z.health_hips)),
        (static h => h.leftShoulder, static (z, hit) => z.UpperArmHit(hit, ref z.health_LeftShoulder, z.LeftArmPieces, sprays: 2)),
        (static h => h.rightShoulder, static (z, hit) => z.UpperArmHit(hit, ref z.health_RightShoulder, z.RightArmPieces, sprays: 1)),
        (static h => h.leftUpLeg, static (z, hit) => z.ThighHit(hit, ref z.health_LeftUpLeg, z.LeftLegPieces)),
        (static h => h.rightUpLeg, static (z, hit) => z.ThighHit(hit, ref z.health_RightUpLeg, z.RightLegPieces)),
        (static h => h.leftLeg, static (z, hit) => z.LowerLegHit(hit, ref z.health_LeftDownLeg, z.LeftLegPieces)),
        (static h => h.rightLeg, static (z, hit) => z.LowerLegHit(hit, ref z.health_RightDownLeg, z.RightLegPieces)),
        (static h => h.leftArm, static (z, hit) => z.ForearmHit(hit, ref z.health_LeftArm, z.LeftArmPieces)),
        (static h => h.rightArm, static (z, hit) => z.ForearmHit(hit, ref z.health_RightArm, z.RightArmPieces)),
    ];

    /// <summary>
    /// A hit from a gun, a kick or an explosion: <paramref name="hitSource"/> is where it came from,
    /// <paramref name="hitTarget"/> the body part struck, <paramref name="weaponType"/> the weapon-type code. While fire
    /// bullets run the hit sets the zombie on fire first; a sniper-coded hit may burst the body and goes on through.
    /// </summary>
    public void BulletImpact(Vector3 hitSource, Vector3 hitPoint, Entity hitTarget, int weaponType, Vector3 hitNormal)
    {
        if (!IsFinite(hitSource) || !IsFinite(hitPoint))
        {
            Log.Warning($"{Entity.Path}: a hit from {hitSource} at {hitPoint} is not in the world; ignored.");
            return;
        }

        if (fireBullets)
        {
            MSG_AttackedByFire();
        }

        optimizationGranted = false;
        lastWeaponType = weaponType;
        var hit = ZombieWeaponHits.For(weaponType);
        impactGain = hit.Gain ?? impactGain;
        var hitDir = hitPoint - hitSource;
        hitDir = hitDir.LengthSquared() > 1e-12f ? Vector3.Normalize(hitDir) : -Animated.Transform.Forward;
        if (weaponType == ZombieWeaponHits.Sniper)
        {
            SniperEffects(hitTarget, hitPoint, hitDir);
        }

        health -= 1f;
        BloodSpurt(hitTarget, hitPoint, hitDir, hitSource, hit.Fatal);
    }

    /// <summary>
    /// Hands a hit to the rule of the body part struck (a part without a rule only bleeds a little), after the sound
    /// of the impact. A <paramref name="fatal"/> hit spends a limb at once.
    /// </summary>
    public void BloodSpurt(Entity bodyPart, Vector3 hitPoint, Vector3 hitDir, Vector3 hitSource, bool fatal)
    {
        PlayAt(fleshImpact, hitPoint);
        var hit = new ZombieHit(bodyPart, hitPoint, hitDir, hitSource, fatal);
        var hash = TextHash.Hash32(bodyPart.Name);
        if (body is not null)
        {
            foreach (var (partHash, rule) in PartRules)
            {
                if (partHash(body) == hash)
                {
                    rule(this, hit);
                    return;
                }
            }
        }

        LiteHit(hitPoint, hitDir);
    }

    /// <summary>The hit reaction: a hurt sound, and a flinch when shot from the front (not while crawling).</summary>
    public void AnimatorProcessing(Vector3 hitDir)
    {
        if (isDead)
        {
            return;
        }

        PlayAt(hurtSFX, BodyPosition(BodyIndex.Head));
        var sensor = (forwardSensor ?? Animated).Transform;
        var side = Vector3.Dot(sensor.Right, -hitDir);
        var front = Vector3.Dot(sensor.Forward, -hitDir);
        if (ragdollControl is not null && (ragdollControl.monsterIdleState || MathF.Abs(side) > 0.8f))
        {
            // A hit never knocks a living zombie over by itself.
            ragdollControl.shotByBullet = false;
        }

        if (front <= 0.6f || animator is null || animator.GetBool(ZombieParameters.Crowing))
        {
            return;
        }

        var now = Time.RealTimeSinceStartup;
        if (now - lastHitTime > HitVariantPause)
        {
            animator.SetFloat(ZombieParameters.HitRandom, World.Random.Range(-1, 1));
        }

        if (now - lastHitTime > HitReactionPause)
        {
            animator.SetTrigger(ZombieParameters.HitFlag);
            lastHitTime = now;
        }
    }

    /// <summary>
    /// The death test after a torso hit: the zombie dies when any torso part is spent (always for an explosion), and
    /// the struck body <paramref name="rg"/> is pushed away from the shot and upwards.
    /// </summary>
    public void checkDeath(Vector3 hitDir, Vector3 hitPoint, Entity rg, Vector3 src)
    {
        if (isDead)
        {
            return;
        }

        var least = MathF.Min(health_Body, MathF.Min(health_upBody, health_hips));
        if (lastWeaponType == ZombieWeaponHits.Grenade)
        {
            least = 0f;
        }

        if (least > 0f)
        {
            return;
        }

        SetDead();
        var away = SafeUnit(CentreOf(rg) - hitPoint);
        var strength = Math.Clamp(impactGain * 1.5f, 0f, 80f);
        var force = SafeUnit((SafeUnit(hitDir) * 0.75f) + (Vector3.UnitY * 1.5f) + away) * strength;
        AddForceToLimb3(force, hitPoint, src, rg, 0f, true);
    }

    /// <summary>
    /// Death, once: counts the frag on this client, shows the death wound, asks for the ragdoll, tells every client
    /// (late joiners too) and starts the death animation, whose start drops the loot.
    /// </summary>
    public void SetDead() => Die(tellEveryone: true);

    /// <summary>
    /// Every client: another client saw this zombie die; a copy already dead stays as it is. A copy passes the word on to
    /// no one, as its sender told every client already; the owner does, so the room keeps the death on record for late
    /// joiners from the zombie's own view, whoever saw it first.
    /// </summary>
    [RemoteCall]
    public void RPC_SetDead() => Die(tellEveryone: pView is { IsMine: true });

    private void Die(bool tellEveryone)
    {
        if (isDead)
        {
            return;
        }

        isDead = true;

        // The projected shadow sits on the animated body itself, so it is switched off rather than its entity.
        fs_shadow?.Enabled = false;
        if (bodySkins.Count > DeathSkin)
        {
            Show(bodySkins[DeathSkin]);
        }

        HUDProcessing.i_frags_zombies++;
        if (ragdollControl is not null)
        {
            ragdollControl.shotByBullet = true;
            ragdollControl.shotInHead = true;
        }

        LetLooseLimbsRest();

        if (tellEveryone && pView is { ViewId: > 0 } view && World.TryGet<RoomService>(out var rooms) && rooms.InRoom)
        {
            view.CallBuffered(nameof(RPC_SetDead), CallTarget.All);
        }

        animator?.CrossFadeSeconds(ZombieAnimation.Death, 0.1f);
    }

    /// <summary>
    /// The loose arms and hands hang from the animated body while it lives, and sleep only when they barely move; in
    /// the fall what they hang from falls with them, so they may tremble in place and still sleep, as the corpse's
    /// own limbs do, and keep none of its limbs awake.
    /// </summary>
    private void LetLooseLimbsRest()
    {
        foreach (var copy in (ReadOnlySpan<Entity?>)[LeftElbow_Phys, RightElbow_Phys, LeftPalm_Phys, RightPalm_Phys])
        {
            copy?.GetComponent<Body>()?.StillDistance = ZombieTemplates.LimbTremble;
        }
    }

    /// <summary>
    /// Pushes the body of <paramref name="rg"/> at <paramref name="pnt"/> on the next physics step, after
    /// <paramref name="delay"/> game seconds, and the hips too with <paramref name="applyBodyForce"/>. An explosion's
    /// push weakens with the square of its distance from <paramref name="source"/>. A body takes at most three pushes.
    /// </summary>
    public void AddForceToLimb3(Vector3 hitForce, Vector3 pnt, Vector3 source, Entity rg, float delay, bool applyBodyForce)
    {
        if (rg.GetComponent<Body>() is { } body)
        {
            StartRoutine(DeathPush(hitForce, pnt, source, body, delay, applyBodyForce));
        }
    }

    /// <summary>
    /// The loot drop, from the start of the death animation: the loot template tossed up and aside from the
    /// zombie's front, when ammunition is short enough for a drop.
    /// </summary>
    public void GiveLut()
    {
        if (ammoLut is null || GunShootingBase.lutPossibility < 1f || Entity.Scene is not { } scene)
        {
            return;
        }

        GunShootingBase.lastLutTime = Time.RealTimeSinceStartup;
        var sensor = (forwardSensor ?? Animated).Transform;
        var loot = scene.Instantiate(ammoLut, sensor.Position, Quaternion.Identity);
        loot.GetComponent<Body>()?.AddImpulse((Vector3.UnitY - (0.25f * sensor.Right)) * 30f);
    }

    private IEnumerator<Wait> DeathPush(Vector3 hitForce, Vector3 pnt, Vector3 source, Body body, float delay, bool applyBodyForce)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        var attenuation = 1f;
        if (lastWeaponType == ZombieWeaponHits.Grenade)
        {
            attenuation = Math.Clamp(10f / Vector3.DistanceSquared(source, pnt), 0f, 1f);
        }

        var pushes = bodyAccels.GetValueOrDefault(body) + 1f;
        bodyAccels[body] = pushes;
        yield return Wait.PhysicsStep;
        if (pushes > MaximumPushes || body.IsDestroyed)
        {
            yield break;
        }

        var push = hitForce * attenuation * 50f;
        Carrier(body).AddForceAtPosition(push, pnt, ForceMode.Acceleration);
        if (applyBodyForce && bodies.Count > BodyIndex.Hips)
        {
            bodies[BodyIndex.Hips].AddForceAtPosition(push, pnt, ForceMode.Acceleration);
        }

        yield return Wait.PhysicsStep;
    }

    /// <summary>
    /// The body that moves <paramref name="body"/>'s limb: its own, or for a hand or an elbow that rides on the limb above
    /// it in a fall (its body switched off), that limb's. A push on a riding hand moves its forearm, and the hand with it.
    /// </summary>
    private static Body Carrier(Body body)
    {
        var carrier = body;
        while (!carrier.IsActiveAndEnabled && carrier.Entity.Parent?.GetComponentInParent<Body>() is { } above)
        {
            carrier = above;
        }

        return carrier;
    }

    /// <summary>
    /// The head bursts at every hit; it comes off when a draw of ten falls on 3 or more, or the hit is stronger than
    /// the weakest or fatal. Then the zombie dies at once and its head is pushed, or in two cases of ten walks on
    /// headless a moment. The rule does not ask whether the zombie is already dead.
    /// </summary>
    private void HeadHit(ZombieHit hit)
    {
        HeadBurst(hit.Point);
        if (World.Random.Range(0, 10) >= 3 || impactGain > 1f || hit.Fatal)
        {
            HeadKill(hit);
        }

        NeckDrip(hit.Point);
    }

    private void HeadKill(ZombieHit hit)
    {
        BeginDestruction();
        NoticeSounds.headshotTrigger = true;
        if (bodySkins.Count > NeckStumpSkin)
        {
            Show(bodySkins[NeckStumpSkin]);
        }

        OmniSpurtLimited(hit.Point, hit.Dir);
        Hide(head_Skin);
        Hide(hair_Skin);
        if (World.Random.Range(0, 10) >= 8)
        {
            Schedule(SetDead, HeadlessWalk);
            return;
        }

        SetDead();
        if (bodies.Count > BodyIndex.Head)
        {
            var head = bodies[BodyIndex.Head];
            AddForceToLimb3(SafeUnit(hit.Dir + Vector3.UnitY) * 30f, head.Position, Vector3.Zero, head.Entity, 0f, false);
        }
    }

    /// <summary>Upper torso and hips: a spent part takes no more; otherwise it loses the hit's strength and the death test runs.</summary>
    private void TorsoHit(ZombieHit hit, ref float part)
    {
        TorsoHitSpurt(hit.Point, hit.Dir);
        AnimatorProcessing(hit.Dir);
        if (part <= 0f)
        {
            return;
        }

        part = LowerByGain(part);
        checkDeath(hit.Dir, hit.Point, hit.Target, hit.Source);
    }

    /// <summary>
    /// The belly: once spent every hit runs the death test; the hit that spends it tears it open, and the zombie
    /// dies some seconds later unless another torso hit finishes it first.
    /// </summary>
    private void BellyHit(ZombieHit hit)
    {
        TorsoHitSpurt(hit.Point, hit.Dir);
        AnimatorProcessing(hit.Dir);
        if (health_Body <= 0f)
        {
            checkDeath(hit.Dir, hit.Point, hit.Target, hit.Source);
            return;
        }

        health_Body = hit.Fatal ? 0f : LowerByGain(health_Body);
        if (health_Body > 0f)
        {
            return;
        }

        BeginDestruction();
        OmniSpurtLimited(hit.Point, hit.Dir);
        BellyTear(hit.Point);
        Schedule(SetDead, BellyDeathDelay + World.Random.Range(0f, BellyDeathSpread));
    }

    private void UpperArmHit(ZombieHit hit, ref float limb, ArmPieces arm, int sprays)
    {
        AnimatorProcessing(hit.Dir);
        for (var i = 0; i < sprays; i++)
        {
            LegAndShoulderSpurt(hit.Point, hit.Dir, null, false);
        }

        if (!Spend(ref limb, hit.Fatal))
        {
            return;
        }

        BeginDestruction();
        ShoulderDestruction(arm);
        OmniSpurtLimited(hit.Point, hit.Dir);
        SetDrag(arm.UpperArmBody, DestroyedLimbDrag);
    }

    private void ThighHit(ZombieHit hit, ref float limb, LegPieces leg)
    {
        LegAndShoulderSpurt(hit.Point, hit.Dir, hit.Target, true);
        AnimatorProcessing(hit.Dir);
        if (!Spend(ref limb, hit.Fatal))
        {
            return;
        }

        BeginDestruction();
        UpLegDestruction(hit.Target, leg);
        OmniSpurtLimited(hit.Point, hit.Dir);
        SetDrag(leg.ThighBody, DestroyedLimbDrag);
    }

    /// <summary>
    /// A lower leg loses its skin to a stump when its point is spent, then takes four more hits (or one fatal) to come
    /// off, and comes off again at every later hit.
    /// </summary>
    private void LowerLegHit(ZombieHit hit, ref float limb, LegPieces leg)
    {
        LiteHit(hit.Point, hit.Dir);
        AnimatorProcessing(hit.Dir);
        if (limb > 0f)
        {
            if (!Spend(ref limb, hit.Fatal))
            {
                return;
            }

            DownLegDestruction(hit.Target, leg, hit.Dir, tearOff: false);
            OmniSpurtLimited(hit.Point, hit.Dir);
            SetDrag(leg.LowerLegBody, DestroyedLimbDrag);
            return;
        }

        BeginDestruction();
        if (hit.Fatal)
        {
            limb = LowerLegTornAt;
        }
        else if (limb > LowerLegTornAt)
        {
            limb -= 1f;
            return;
        }

        DownLegDestruction(hit.Target, leg, hit.Dir, tearOff: true);
        SetDrag(leg.LowerLegBody, DestroyedLimbDrag);
    }

    private void ForearmHit(ZombieHit hit, ref float limb, ArmPieces arm)
    {
        LiteHit(hit.Point, hit.Dir);
        if (!Spend(ref limb, hit.Fatal))
        {
            return;
        }

        BeginDestruction();
        PalmHalfDestruction(arm);
        OmniSpurtLimited(hit.Point, hit.Dir);
        SetDrag(arm.ForearmBody, DestroyedLimbDrag);
    }

    /// <summary>A limb's point goes (all of it when fatal); true when this hit spent the last of it.</summary>
    private static bool Spend(ref float limb, bool fatal)
    {
        if (limb <= 0f)
        {
            return false;
        }

        limb = fatal ? 0f : limb - 1f;
        return limb <= 0f;
    }

    private float LowerByGain(float part) => Math.Clamp(part - impactGain, 0f, 99f);

    /// <summary>Every destroying hit gives up the whole-body skin for the separate pieces.</summary>
    private void BeginDestruction()
    {
        optimizationGranted = false;
        CancelOptimizationOnHit(true);
    }

    private void SetDrag(int bodyIndex, float drag)
    {
        if (bodies.Count > bodyIndex)
        {
            bodies[bodyIndex].Drag = drag;
        }
    }

    private Vector3 BodyPosition(int bodyIndex) => bodies.Count > bodyIndex ? bodies[bodyIndex].Position : Animated.Transform.Position;

    /// <summary>Where the middle of a body part's physics body is in the world: its collider's centre.</summary>
    private static Vector3 CentreOf(Entity part) =>
        part.GetComponent<Collider>() is { } collider ? part.Transform.TransformPoint(collider.Center) : part.Transform.Position;

    /// <summary>The unit vector along <paramref name="v"/>; none for a vector too short to have a direction.</summary>
    private static Vector3 SafeUnit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void PlayAt(AudioClip[] clips, Vector3 point)
    {
        if (clips.Length > 0 && World.TryGet<AudioSystem>(out var audio))
        {
            audio.PlayClipAtPoint(clips[World.Random.Range(0, clips.Length)], point);
        }
    }
}
