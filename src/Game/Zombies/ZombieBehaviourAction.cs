using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// Makes a zombie hunt, on every client for its own copy. Every 3 seconds it takes the nearest player character as
/// its target; every half second it walks at it when it is under 50 m, when it can see it under 100 m, to the last
/// shot heard since it last settled, away from it while the fear perk runs, or nowhere. The navigation agent walks
/// the skeleton; the skeleton turns smoothly towards the path's next corner through the compass. Every frame the
/// distance to the target goes to the manager, which decides attack and sprint.
/// </summary>
public sealed class ZombieBehaviourAction : Component, IFrameUpdate
{
    /// <summary>Metres under which the target is chased without looking, and under which it can be seen.</summary>
    public const float ChaseDistance = 50f;
    public const float SightDistance = 100f;

    /// <summary>Sight reaches somewhat more than the half space in front of the eyes.</summary>
    public const float SightAngle = -0.2f;

    private static readonly ClassValue<Vector3> LastShootPlaceValue = new(Vector3.Zero);
    private static readonly ClassValue<float> LastShootTimeValue = new(0f);
    private static readonly ClassValue<bool> IsFearValue = new(false);

    public Entity? forwardSource;
    public Entity? ragdoll_root;
    public NavAgent? navAgent;
    public Entity? navCompass;
    public AnimationController? anim;
    public Entity? player;
    public List<Entity> allPlayers = [];
    public ZombieManager? zm;
    public float distanceToPlayer = 999f;
    public float visionAngle;
    public int lmask;
    public Vector3 dirToPlayer;
    public float bornTime;
    public bool pathToShootTriggered;
    public RaycastHit hitInfo;
    public Vector3 euler;
    public Quaternion q = Quaternion.Identity;
    public Vector3 lookVector;
    public int playerLayer;

    /// <summary>Walking speed as the template gave it; a sprinting zombie runs this many times faster.</summary>
    public float sprintFactor = 2.6f;

    private float walkSpeed;

    /// <summary>Where the last shot on this client was fired (or a hunted player last stood).</summary>
    public static Vector3 lastShootPlace
    {
        get => LastShootPlaceValue.Value;
        set => LastShootPlaceValue.Value = value;
    }

    /// <summary>Real time of the last shot on this client.</summary>
    public static float lastShootTime
    {
        get => LastShootTimeValue.Value;
        set => LastShootTimeValue.Value = value;
    }

    /// <summary>The fear perk runs: zombies flee their targets.</summary>
    public static bool isFear
    {
        get => IsFearValue.Value;
        set => IsFearValue.Value = value;
    }

    public void OnFrame()
    {
        if (zm is null || zm.isDead || ragdoll_root is null || navCompass is null)
        {
            return;
        }

        // The compass only holds the heading (its turn under the zombie's root): where it stands matters to nobody.
        zm.SetDistance(distanceToPlayer, player);
        var root = ragdoll_root.Transform;
        root.Rotation = Quaternion.Normalize(Quaternion.Lerp(root.Rotation, navCompass.Transform.Rotation, Math.Min(1f, 2f * Time.DeltaTime)));
        if (navAgent is not null)
        {
            // The animation's "Sprint" is the owner's decision on the owner and the streamed one on every copy.
            navAgent.Speed = anim?.GetBool(ZombieParameterIds.Sprint) == true ? walkSpeed * sprintFactor : walkSpeed;
        }
    }

    /// <summary>Heads for the path's next corner (its yaw only) and walks to <paramref name="pos"/>.</summary>
    public void navToPoint(Vector3 pos, bool bypass = false)
    {
        if (bypass || ragdoll_root is null || navAgent is null)
        {
            return;
        }

        var towards = navAgent.SteeringTarget - ragdoll_root.Transform.Position;
        lookVector = towards.LengthSquared() > 1e-10f ? Vector3.Normalize(towards) : Vector3.Zero;
        if (lookVector != Vector3.Zero && MathF.Abs(Vector3.Dot(lookVector, Vector3.UnitY)) < 0.9999f)
        {
            q = GameMath.LookRotation(lookVector, Vector3.UnitY);
        }

        euler = new Vector3(0f, GameMath.ToEuler(q).Y, 0f);
        q = GameMath.Euler(euler);
        navCompass?.Transform.Rotation = q;
        navAgent.SetDestination(pos);
        navAgent.Resume();
        anim?.SetFloat(ZombieParameterIds.Speed, 1f);
    }

    /// <summary>Stops at the heard shot's place once within 4 m, or at once when there is no shot to follow.</summary>
    public void checkStopCondition()
    {
        if (ragdoll_root is null || navAgent is null)
        {
            return;
        }

        if (pathToShootTriggered)
        {
            if (Vector3.DistanceSquared(navAgent.Destination, ragdoll_root.Transform.Position) < 16f)
            {
                pathToShootTriggered = false;
                bornTime = lastShootTime;
                Halt();
            }

            return;
        }

        bornTime = lastShootTime;
        anim?.SetBool(ZombieParameterIds.IsAware, false);
        Halt();
    }

    protected override void OnStart()
    {
        pathToShootTriggered = false;
        bornTime = Time.RealTimeSinceStartup;
        zm = GetComponent<ZombieManager>();
        anim = ragdoll_root?.GetComponent<AnimationController>();
        navAgent = ragdoll_root?.GetComponent<NavAgent>();
        if (navAgent is not null)
        {
            walkSpeed = navAgent.Speed;
            navAgent.Enabled = false;
        }

        if (ragdoll_root is not null && navCompass is not null)
        {
            q = ragdoll_root.Transform.Rotation;
            navCompass.Transform.Rotation = q;
        }

        lmask = (int)(0x7fffffffu & ~(1u << LayerTable.IgnoreRaycast) & ~(1u << LayerTable.Water));
        playerLayer = GameLayers.Player;
        distanceToPlayer = 999f;
        StartRoutine(SightRoutine());
        StartRoutine(TargetSearch());
    }

    private void Halt()
    {
        anim?.SetFloat(ZombieParameterIds.Speed, 0f);
        navAgent?.Stop();
    }

    private IEnumerator<Wait> TargetSearch()
    {
        while (zm is { isDead: false })
        {
            yield return Wait.Seconds(3f);
            if (ragdoll_root is null)
            {
                continue;
            }

            Entity.Scene!.FindAllWithTag("Player", allPlayers);
            var best = 999f;
            foreach (var candidate in allPlayers)
            {
                var distance = Vector3.Distance(candidate.Transform.Position, ragdoll_root.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    player = candidate;
                }
            }
        }
    }

    private IEnumerator<Wait> SightRoutine()
    {
        yield return Wait.Seconds(1f);

        // A zombie killed in its first second keeps its agent off: an agent on a corpse would drag the ragdoll along.
        if (zm is { isDead: false })
        {
            navAgent?.Enabled = true;
        }

        while (zm is { isDead: false })
        {
            if (player is { IsDestroyed: false } && forwardSource is not null && ragdoll_root is not null)
            {
                Look(player, forwardSource.Transform, ragdoll_root.Transform);
            }

            yield return Wait.Seconds(0.5f);
        }
    }

    private void Look(Entity target, Transform eyes, Transform root)
    {
        var targetAt = target.Transform.Position;
        var toTarget = targetAt - eyes.Position;
        dirToPlayer = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : eyes.Forward;
        visionAngle = Vector3.Dot(eyes.Forward, dirToPlayer);
        distanceToPlayer = Vector3.Distance(root.Position, targetAt);
        if (isFear)
        {
            navToPoint(eyes.Position - (dirToPlayer * 5f));
            lastShootPlace = targetAt;
        }
        else if (distanceToPlayer < ChaseDistance || Sees())
        {
            navToPoint(targetAt);
            lastShootPlace = targetAt;
        }
        else
        {
            if (bornTime < lastShootTime)
            {
                navToPoint(lastShootPlace);
                pathToShootTriggered = true;
            }

            checkStopCondition();
        }

        bool Sees()
        {
            if (distanceToPlayer >= SightDistance || visionAngle <= SightAngle
                || !World.Get<PhysicsWorld>().Raycast(eyes.Position, dirToPlayer, out hitInfo, SightDistance, lmask))
            {
                return false;
            }

            return hitInfo.Collider.Layer == playerLayer;
        }
    }
}
