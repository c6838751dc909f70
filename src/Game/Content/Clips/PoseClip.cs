using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Clips;

/// <summary>Held poses and short loops authored as Euler angles (degrees) per bone.</summary>
public static class PoseClip
{
    /// <summary>A clip that holds the given bone angles for its whole length.</summary>
    public static AnimationClip Hold(string name, float seconds, params (string Bone, Vector3 Euler)[] bones)
    {
        var clip = new AnimationClip(name, seconds);
        foreach (var (bone, euler) in bones)
        {
            clip.Rotate(bone, (0f, GameMath.Euler(euler)));
        }

        return clip;
    }

    /// <summary>
    /// A clip through poses at the given times (seconds, rising; the last is the clip's length). A bone missing from
    /// a pose is at rest in it.
    /// </summary>
    public static AnimationClip Keys(string name, params (float Time, (string Bone, Vector3 Euler)[] Pose)[] keys)
    {
        var clip = new AnimationClip(name, keys[^1].Time);
        foreach (var bone in keys.SelectMany(k => k.Pose).Select(p => p.Bone).Distinct())
        {
            clip.Rotate(bone, [.. keys.Select(k => (k.Time, GameMath.Euler(Angle(k.Pose, bone))))]);
        }

        return clip;
    }

    /// <summary>Poses repeated back to back <paramref name="times"/> times (a long one-shot made of a short cycle).</summary>
    public static (float Time, (string Bone, Vector3 Euler)[] Pose)[] Repeat(int times, params (float Time, (string Bone, Vector3 Euler)[] Pose)[] cycle)
    {
        var length = cycle[^1].Time;
        var keys = new List<(float, (string, Vector3)[])> { cycle[0] };
        for (var r = 0; r < times; r++)
        {
            keys.AddRange(cycle.Skip(1).Select(k => ((r * length) + k.Time, k.Pose)));
        }

        return [.. keys];
    }

    /// <summary>A loop that goes from pose a to pose b and back over its length.</summary>
    public static AnimationClip Waver(string name, float seconds, params (string Bone, Vector3 From, Vector3 To)[] bones)
    {
        var clip = new AnimationClip(name, seconds);
        foreach (var (bone, from, to) in bones)
        {
            clip.Rotate(bone, (0f, GameMath.Euler(from)), (seconds / 2f, GameMath.Euler(to)), (seconds, GameMath.Euler(from)));
        }

        return clip;
    }

    private static Vector3 Angle((string Bone, Vector3 Euler)[] pose, string bone)
    {
        foreach (var (name, euler) in pose)
        {
            if (name == bone)
            {
                return euler;
            }
        }

        return Vector3.Zero;
    }
}
