using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>A weighted sum of root movements in the character's axes; rotations are blended by normalised lerp.</summary>
internal struct RootDelta
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float Weight;

    public static RootDelta None => new() { Rotation = Quaternion.Identity };

    /// <summary>The movement of <paramref name="first"/> followed by <paramref name="then"/> (then is in the axes first ends in).</summary>
    public static RootDelta Compose(RootDelta first, RootDelta then) => new()
    {
        Position = first.Position + Vector3.Transform(then.Position, first.Rotation),
        Rotation = Quaternion.Normalize(first.Rotation * then.Rotation),
    };

    public void Add(RootDelta delta, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        Weight += weight;
        Position += delta.Position * weight;
        Rotation = Quaternion.Lerp(Rotation, delta.Rotation, weight / Weight);
    }
}
