using System.Numerics;
using Sectorfall.Game.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// Turns a gun's hit into what it does, on every client for every player's shots: a hit on a zombie's body part goes
/// to that zombie's <see cref="ZombieManager.BulletImpact"/> (the zombie decides what it does on this client); a hit
/// on a player character goes to its <see cref="AttackHandler.BulletImpact"/> (blood on every client, the damage on
/// its owner's) and leaves no mark on the scenery; any other surface
/// shows the effect of its material and plays its sound. While the fire-bullets perk runs every hit also bursts into
/// flame. Effects are spawned locally and removed once spent. Main thread only.
/// </summary>
public sealed class ImpactHandler : Component
{
    /// <summary>The entry of <see cref="effects"/> shown for an unmarked or unknown surface.</summary>
    public const int FallbackEffect = 7;

    /// <summary>
    /// Seconds the surface and fire-bullet effects stay at most, the extra explosions <see cref="ExplosionSeconds"/>:
    /// an effect of particles that play once goes as soon as they are spent.
    /// </summary>
    public const float EffectSeconds = 4f;
    public const float ExplosionSeconds = 3f;

    private static readonly ClassValue<bool> FireBulletsValue = new(false);

    /// <summary>Surface effects by material; entry 7 is the fallback.</summary>
    public List<ImpactInfo> effects = [];

    public Template? fireBulletEffect;

    /// <summary>Extra effect at every surface hit, if set.</summary>
    public Template? bulletExplosion;

    /// <summary>Extra effect at every hit on a zombie, if set.</summary>
    public Template? bulletBodyExplosion;

    public AudioClip[] metalImpact = [], concreteImpact = [], mudImpact = [], rockImpact = [], woodImpact = [];

    /// <summary>Number of the layer "Player".</summary>
    public int playerLayer = -1;

    /// <summary>The fire-bullets perk runs: every hit bursts into flame. One value per World.</summary>
    public static bool fireBullets
    {
        get => FireBulletsValue.Value;
        set => FireBulletsValue.Value = value;
    }

    /// <summary>
    /// One hit: <paramref name="hitSource"/> the ray's origin, <paramref name="hitPoint"/> where it struck and
    /// <paramref name="hitNormal"/> the surface's normal there (world space), <paramref name="hitTarget"/> the struck
    /// collider's entity, <paramref name="weaponType"/> the gun's code. Nothing happens unless <paramref name="isHit"/>.
    /// </summary>
    public void BulletImpactCaller(Vector3 hitSource, Vector3 hitPoint, Entity hitTarget, int weaponType, Vector3 hitNormal, bool isHit)
    {
        if (!isHit)
        {
            return;
        }

        if (fireBullets)
        {
            Spawn(fireBulletEffect, hitPoint, hitNormal, EffectSeconds);
        }

        if (hitTarget.Tag == "Enemy")
        {
            Spawn(bulletBodyExplosion, hitPoint, hitNormal, ExplosionSeconds);
            hitTarget.GetComponentInParent<ZombieManager>()?.BulletImpact(hitSource, hitPoint, hitTarget, weaponType, hitNormal);
        }
        else if (hitTarget.Layer == playerLayer)
        {
            hitTarget.GetComponentInParent<AttackHandler>()?.BulletImpact(hitSource, hitPoint, hitTarget, weaponType, hitNormal);
        }
        else
        {
            ImpactCreator(hitTarget, hitPoint, hitNormal);
        }
    }

    /// <summary>The surface effects where a bullet struck <paramref name="target"/>.</summary>
    public void ImpactCreator(Entity target, Vector3 position, Vector3 normal)
    {
        Spawn(bulletExplosion, position, normal, ExplosionSeconds);
        Spawn(GetImpactEffect(target, position), position, normal, EffectSeconds);
    }

    /// <summary>The effect for the struck surface's material, after playing its sound; unmarked surfaces sound like dirt.</summary>
    public Template? GetImpactEffect(Entity impactedEntity, Vector3 pos)
    {
        if (impactedEntity.GetComponent<MaterialType>() is not { } material)
        {
            PlaySound(MaterialTypeEnum.Dirt, pos);
            return Fallback;
        }

        foreach (var info in effects)
        {
            if (info.MaterialType == material.TypeOfMaterial)
            {
                PlaySound(info.MaterialType, pos);
                return info.ImpactEffect;
            }
        }

        return Fallback;
    }

    /// <summary>Plays one of the material's hit sounds once at <paramref name="pos"/>.</summary>
    public void PlaySound(MaterialTypeEnum mtype, Vector3 pos)
    {
        var clips = mtype switch
        {
            MaterialTypeEnum.Metall => metalImpact,
            MaterialTypeEnum.Rock => rockImpact,
            MaterialTypeEnum.Wood => woodImpact,
            MaterialTypeEnum.Brick or MaterialTypeEnum.Concrete => concreteImpact,
            _ => mudImpact,
        };
        if (clips.Length > 0 && World.TryGet<AudioSystem>(out var audio))
        {
            audio.PlayClipAtPoint(clips[World.Random.Range(0, clips.Length)], pos);
        }
    }

    // The layer is known from creation on: a gun may fire in the very frame it comes into hand, before this starts.
    protected override void OnCreated() => playerLayer = World.Get<PhysicsWorld>().Layers.NameToLayer("Player");

    protected override void OnStart()
    {
        ZombieBehaviourAction.lastShootPlace = Vector3.Zero;
        ZombieBehaviourAction.lastShootTime = 0f;
    }

    private Template? Fallback => effects.Count > FallbackEffect ? effects[FallbackEffect].ImpactEffect : null;

    /// <summary>
    /// Spawns an effect at a hit, facing out of the surface, and removes it once it is spent, after
    /// <paramref name="seconds"/> at most.
    /// </summary>
    private void Spawn(Template? effect, Vector3 position, Vector3 normal, float seconds)
    {
        if (effect is null)
        {
            return;
        }

        var spawned = Entity.Scene!.Instantiate(effect, position, GameMath.LookRotation(Facing(normal)));
        World.Release(spawned, EffectSpan.Seconds(spawned, seconds));
    }

    private static Vector3 Facing(Vector3 normal) => normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
}
