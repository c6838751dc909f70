using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// Blasts: a zombie is caught by one blast in its life, whichever comes first. A grenade's tears its belly open and
/// kills it, pushed away from the blast the less the farther it was; an airstrike's or a redeemer's kills it
/// wherever it stands and throws it up and away, later and more gently the farther it was.
/// </summary>
public sealed partial class ZombieManager
{
    /// <summary>A redeemer or airstrike blast throws a zombie 30 metres away or nearer with its full strength.</summary>
    public const float FullThrowDistance = 30f;

    /// <summary>The weakest share of the full throw, however far the zombie was.</summary>
    public const float WeakestThrow = 0.1f;

    /// <summary>Strength of a full throw, before the death push's own scale.</summary>
    public const float BlastThrow = 30f;

    /// <summary>Game seconds per metre that a throw takes to reach the zombie.</summary>
    public const float BlastDelayPerMetre = 0.02f;

    private static readonly ClassValue<bool> RedeemedValue = new(false);
    private static readonly ClassValue<Vector3> RedeemerPosValue = new(Vector3.Zero);

    /// <summary>True once a blast of any kind caught this zombie: later blasts pass it by.</summary>
    public bool grenadeOnce;

    /// <summary>The redeemer's blast is going off: while set, every living zombie takes it at its next voice step. One value per World.</summary>
    public static bool redeemed
    {
        get => RedeemedValue.Value;
        set => RedeemedValue.Value = value;
    }

    /// <summary>Where the redeemer's blast is, world space; set with <see cref="redeemed"/>. One value per World.</summary>
    public static Vector3 redeemerPos
    {
        get => RedeemerPosValue.Value;
        set => RedeemerPosValue.Value = value;
    }

    /// <summary>A grenade went off at <paramref name="pos"/>: two grenade-coded hits on the belly from the blast.</summary>
    public void GrenadeExplosion(Vector3 pos)
    {
        if (grenadeOnce || Belly is not { } belly)
        {
            return;
        }

        grenadeOnce = true;
        for (var i = 0; i < 2; i++)
        {
            var at = belly.Position;
            BulletImpact(pos, at, belly.Entity, ZombieWeaponHits.Grenade, SafeUnit(at - pos));
        }
    }

    /// <summary>An airstrike's bomb went off at <paramref name="pos"/>: as a redeemer blast.</summary>
    public void AirstrikeExplosion(Vector3 pos) => RedeemerExplosion(pos);

    /// <summary>A redeemer blast at <paramref name="pos"/>: the zombie dies, and its hips are thrown up and away.</summary>
    public void RedeemerExplosion(Vector3 pos)
    {
        if (grenadeOnce || Belly is not { } belly)
        {
            return;
        }

        if (!IsFinite(pos))
        {
            Log.Warning($"{Entity.Path}: a blast at {pos} is not in the world; ignored.");
            return;
        }

        SetDead();
        grenadeOnce = true;
        var distance = Vector3.Distance(belly.Position, pos);
        var share = Math.Clamp(FullThrowDistance / distance, WeakestThrow, 1f);
        var hips = bodies[BodyIndex.Hips];
        var force = SafeUnit(SafeUnit(hips.Position - pos) + Vector3.UnitY) * (share * BlastThrow);
        AddForceToLimb3(force, pos, Vector3.Zero, hips.Entity, distance * BlastDelayPerMetre, true);
    }

    private Body? Belly => bodies.Count > BodyIndex.Hips && !bodies[BodyIndex.Belly].IsDestroyed ? bodies[BodyIndex.Belly] : null;
}
