using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The sniper rifle's effects: a shot through the torso bursts the body (every limb torn away, the belly opened,
/// the pieces thrown from the hit), and the bullet goes on through the zombie, striking whatever zombie stands
/// behind it a moment later, and so on from zombie to zombie until it strikes something else or nothing.
/// </summary>
public sealed partial class ZombieManager
{
    /// <summary>Impulse (N·s) with which a sniper shot bursts a body.</summary>
    public const float SniperBurstForce = 50f;

    /// <summary>Metres in front of and behind a limb hit within which a torso part makes the shot burst the body.</summary>
    public const float TorsoProbeReach = 0.5f;

    /// <summary>Game seconds the bullet takes from one zombie to the next, and the metres it may travel.</summary>
    public const float ThroughShotDelay = 0.2f, ThroughShotRange = 50f;

    /// <summary>Metres round the burst within which the bodies are thrown.</summary>
    public const float BurstRadius = 4f;

    /// <summary>The bodies a burst tears, in order: the forearms, the upper arms, the lower legs, the thighs, the lower legs again, the belly.</summary>
    private static readonly int[] BurstOrder =
    [
        BodyIndex.LeftForearm, BodyIndex.RightForearm, BodyIndex.LeftUpperArm, BodyIndex.RightUpperArm,
        BodyIndex.LeftLowerLeg, BodyIndex.RightLowerLeg, BodyIndex.LeftThigh, BodyIndex.RightThigh,
        BodyIndex.LeftLowerLeg, BodyIndex.RightLowerLeg, BodyIndex.Belly,
    ];

    /// <summary>
    /// What the torso probe of a sniper hit on a limb finds along the shot, while it looks: emptied after, since the hits
    /// hold the colliders of whatever lay along the shot, neighbours included, long after they are gone.
    /// </summary>
    public readonly List<RaycastHit> auxHit = [];

    private readonly WeakReference<Collider?> secondHit = new(null);

    /// <summary>
    /// What the bullet going on through this zombie struck next, if anything and while it is still about: held weakly,
    /// so a zombie struck by the bullet and then carried off is not kept by this one.
    /// </summary>
    public Collider? SecondStruck => secondHit.TryGetTarget(out var struck) ? struck : null;

    /// <summary>
    /// Bursts the body from <paramref name="pos"/> with an impulse of <paramref name="force"/>, lifted by
    /// <paramref name="upMod"/> metres; <paramref name="dir"/> is not used. A dead zombie does not burst.
    /// </summary>
    public void SniperProcessing(Vector3 pos, Vector3 dir, float force, float upMod) => StartRoutine(BodyBurst(pos, force, upMod));

    /// <summary>Sends the bullet on from <paramref name="hitPoint"/> along <paramref name="hitDir"/>, to strike the next zombie a moment later.</summary>
    public void SniperPropagation(Vector3 hitPoint, Vector3 hitDir) => StartRoutine(ThroughShot(hitPoint, hitDir));

    /// <summary>
    /// A sniper hit bursts the body when it struck the torso, or when a torso part of this zombie lies within half a
    /// metre of the hit along the shot; either way the bullet goes on.
    /// </summary>
    private void SniperEffects(Entity hitTarget, Vector3 hitPoint, Vector3 hitDir)
    {
        if (IsTorso(hitTarget))
        {
            SniperProcessing(hitPoint, hitDir, SniperBurstForce, 0f);
        }
        else if (TorsoAlong(hitPoint, hitDir) is { } torsoHit)
        {
            SniperProcessing(torsoHit, hitDir, SniperBurstForce, 0f);
        }

        SniperPropagation(hitPoint, hitDir);
    }

    private Vector3? TorsoAlong(Vector3 hitPoint, Vector3 hitDir)
    {
        World.Get<PhysicsWorld>().RaycastAll(hitPoint - (TorsoProbeReach * hitDir), hitDir, auxHit, 2f * TorsoProbeReach);
        Vector3? found = null;
        foreach (var hit in auxHit)
        {
            // Only this zombie's own torso: a neighbour's chest beside the arm does not burst this one.
            if (hit.Entity.Tag == "Enemy" && IsTorso(hit.Entity) && bodies.Contains(hit.Body!))
            {
                found = hit.Point;
                break;
            }
        }

        auxHit.Clear();
        return found;
    }

    private bool IsTorso(Entity part)
    {
        if (body is null)
        {
            return false;
        }

        var hash = TextHash.Hash32(part.Name);
        return hash == body.upTorso || hash == body.lowTorso || hash == body.hips;
    }

    private IEnumerator<Wait> BodyBurst(Vector3 pos, float force, float upMod)
    {
        if (isDead)
        {
            yield break;
        }

        CancelOptimizationOnHit(true);
        yield return Wait.PhysicsStep;
        foreach (var index in BurstOrder)
        {
            if (bodies.Count > index)
            {
                var part = bodies[index];
                BloodSpurt(part.Entity, pos, SafeUnit(part.Position - pos), Vector3.Zero, true);
            }
        }

        SetDead();
        yield return Wait.PhysicsStep;
        // A riding hand's or elbow's share goes to the limb that carries it, so the arms are thrown as hard as before.
        foreach (var part in bodies)
        {
            Carrier(part).AddExplosionForce(force, pos, BurstRadius, upMod, ForceMode.Impulse);
        }

        yield return Wait.PhysicsStep;
    }

    private IEnumerator<Wait> ThroughShot(Vector3 hitPoint, Vector3 hitDir)
    {
        yield return Wait.Seconds(ThroughShotDelay);
        var from = hitPoint + (TorsoProbeReach * hitDir);
        var struck = World.Get<PhysicsWorld>().Raycast(from, hitDir, out var hit, ThroughShotRange, LayerTable.AllLayers);
        secondHit.SetTarget(struck ? hit.Collider : null);
        if (struck && hit.Entity.Tag == "Enemy" && hit.Entity.GetComponentInParent<ZombieManager>() is { } next)
        {
            next.BulletImpact(from, hit.Point, hit.Entity, ZombieWeaponHits.Sniper, hit.Normal);
        }
    }
}
