using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>Hits on a zombie's body parts as a gun's hit dispatch hands them over: from a shooter to the middle of the part.</summary>
internal static class ZombieShots
{
    /// <summary>Where a shooter stands by default: this far in front of the zombie, at the part's height.</summary>
    public const float Range = 3f;

    /// <summary>
    /// The bodies of a zombie that are on: all of them while it lives; once it falls, the limbs that fall, the hands
    /// and elbows riding on them switched off.
    /// </summary>
    public static List<Body> Falling(ZombieManager zombie) => [.. zombie.bodies.Where(b => b.IsActiveAndEnabled)];

    /// <summary>The middle of a body part in the world: its collider's centre.</summary>
    public static Vector3 Centre(ZombieManager zombie, int bodyIndex)
    {
        var part = zombie.bodies[bodyIndex].Entity;
        return part.Transform.TransformPoint(part.GetComponent<Collider>()!.Center);
    }

    /// <summary>A shooter <see cref="Range"/> metres in front of the zombie, level with the part.</summary>
    public static Vector3 InFront(ZombieManager zombie, int bodyIndex) =>
        Centre(zombie, bodyIndex) + (zombie.forwardSensor!.Transform.Forward with { Y = 0f } * Range);

    /// <summary>One hit with a weapon-type code on a part, from in front unless a shooter is given.</summary>
    public static void Hit(ZombieManager zombie, int bodyIndex, int code, Vector3? from = null)
    {
        using (zombie.World.Enter())
        {
            var at = Centre(zombie, bodyIndex);
            var source = from ?? InFront(zombie, bodyIndex);
            zombie.BulletImpact(source, at, zombie.bodies[bodyIndex].Entity, code, Vector3.Normalize(source - at));
        }
    }

    /// <summary>Several hits on a part, one after another.</summary>
    public static void Hits(ZombieManager zombie, int bodyIndex, int code, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Hit(zombie, bodyIndex, code);
        }
    }
}
