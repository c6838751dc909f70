using System.Numerics;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// A trigger on a player character's kicking foot: the first zombie body part it touches takes a sniper-coded hit
/// (fatal to that part), and no other part is hit until a zombie body part leaves the foot again. Tested on every
/// client, on its own copies.
/// </summary>
public sealed class ZKickHandler : Component, ITriggerEnter, ITriggerExit
{
    /// <summary>The weapon-type code a kick hits with.</summary>
    public const int KickCode = 50;

    /// <summary>The kicking character's skeleton root: where the kick comes from.</summary>
    public Entity? rootBone;

    /// <summary>A hit was delivered and no zombie body part has left the foot since.</summary>
    public bool runOnce;

    public void OnTriggerEnter(Collider other)
    {
        if (runOnce || !IsZombiePart(other) || other.Entity.GetComponentInParent<ZombieManager>() is not { } zombie)
        {
            return;
        }

        var from = (rootBone ?? Entity).Transform.Position;
        zombie.BulletImpact(from, other.Entity.Transform.Position, other.Entity, KickCode, Vector3.UnitY);
        runOnce = true;
    }

    /// <summary>
    /// Only a zombie part leaving makes the foot ready again: the ground and the kicker's own body come and go with
    /// every step.
    /// </summary>
    public void OnTriggerExit(Collider other)
    {
        if (IsZombiePart(other))
        {
            runOnce = false;
        }
    }

    private static bool IsZombiePart(Collider other) => !other.IsTrigger && other.Entity.Layer == LayerTable.Water;
}
