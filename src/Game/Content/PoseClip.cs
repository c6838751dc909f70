using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content;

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
}
