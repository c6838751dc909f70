using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Keyframed local poses of named bones over <see cref="Length"/> seconds, and optionally the path of the
/// character's root (positions in metres and rotations, in the character's axes at the clip's start), which the
/// controller turns into root motion. Bones without a curve keep their rest pose. Shared freely between set-ups.
/// </summary>
public sealed class AnimationClip
{
    private readonly Dictionary<string, int> curveIndex = [];

    public AnimationClip(string name, float length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public List<BoneCurve> Curves { get; } = [];

    /// <summary>The root's path; null when the clip does not move the character.</summary>
    public BoneCurve? Root { get; private set; }

    /// <summary>The curve of a bone, made on first use.</summary>
    public BoneCurve Curve(string bone)
    {
        if (!curveIndex.TryGetValue(bone, out var index))
        {
            index = Curves.Count;
            Curves.Add(new BoneCurve(bone));
            curveIndex[bone] = index;
        }

        return Curves[index];
    }

    public AnimationClip Rotate(string bone, params (float Time, Quaternion Rotation)[] keys)
    {
        Curve(bone).SetRotations(keys);
        return this;
    }

    public AnimationClip Move(string bone, params (float Time, Vector3 Position)[] keys)
    {
        Curve(bone).SetPositions(keys);
        return this;
    }

    /// <summary>Moves the root in a straight line of <paramref name="distance"/> (metres, character axes) over the clip.</summary>
    public AnimationClip RootTravel(Vector3 distance) =>
        RootPath([(0f, Vector3.Zero), (Length, distance)], [(0f, Quaternion.Identity)]);

    public AnimationClip RootPath((float Time, Vector3 Position)[] positions, (float Time, Quaternion Rotation)[] rotations)
    {
        Root = new BoneCurve("<root>").SetPositions(positions).SetRotations(rotations);
        return this;
    }
}
