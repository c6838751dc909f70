/*
 * Stores a bone's rotation and position keys as separate tracks, each a time array parallel to a
 * value array, and samples them by time. The setters go through CheckedTimes, which demands at
 * least one key and strictly rising times; the samplers rely on that when Segment searches for the
 * keys around a time. A track that was not set stays empty, so check HasRotation or HasPosition
 * before sampling it.
 */
using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Keyframes of one bone: local rotations (slerped) and optionally local positions (lerped), at times in seconds
/// in increasing order. Outside the keys the first or last value holds.
/// </summary>
public sealed class BoneCurve
{
    private float[] rotationTimes = [];
    private Quaternion[] rotations = [];
    private float[] positionTimes = [];
    private Vector3[] positions = [];

    public BoneCurve(string bone)
    {
        Bone = bone;
    }

    public string Bone { get; }

    public bool HasRotation => rotations.Length > 0;

    public bool HasPosition => positions.Length > 0;

    public BoneCurve SetRotations(params (float Time, Quaternion Rotation)[] keys)
    {
        // Throws before any field changes, so a refused list leaves the earlier keys in place.
        rotationTimes = CheckedTimes(keys.Length, i => keys[i].Time);
        rotations = Array.ConvertAll(keys, key => Quaternion.Normalize(key.Rotation));
        return this;
    }

    public BoneCurve SetPositions(params (float Time, Vector3 Position)[] keys)
    {
        positionTimes = CheckedTimes(keys.Length, i => keys[i].Time);
        positions = Array.ConvertAll(keys, key => key.Position);
        return this;
    }

    public Quaternion SampleRotation(float time)
    {
        var i = Segment(rotationTimes, time, out var t);
        // A fraction of 0 covers the last key, where rotations[i + 1] would be out of range.
        return t <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], t);
    }

    /// <summary>The farthest any position key lies from a point; 0 without position keys.</summary>
    internal float FarthestPositionFrom(Vector3 point)
    {
        var farthest = 0f;
        foreach (var position in positions)
        {
            farthest = MathF.Max(farthest, Vector3.Distance(position, point));
        }

        return farthest;
    }

    public Vector3 SamplePosition(float time)
    {
        var i = Segment(positionTimes, time, out var t);
        return t <= 0f ? positions[i] : Vector3.Lerp(positions[i], positions[i + 1], t);
    }

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next one.</summary>
    private static int Segment(float[] times, float time, out float fraction)
    {
        fraction = 0f;
        var last = times.Length - 1;
        if (time <= times[0])
        {
            return 0;
        }

        if (time >= times[last])
        {
            return last;
        }

        // The loop keeps times[low] <= time < times[high] until the two are adjacent. With times
        // 0, 1, 3, 4 and time 2, middle 1 raises low to 1, middle 2 lowers high to 2, and the
        // result is key 1 with fraction 0.5.
        var low = 0;
        var high = last;
        while (high - low > 1)
        {
            var middle = (low + high) >> 1;
            if (times[middle] <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        fraction = (time - times[low]) / (times[high] - times[low]);
        return low;
    }

    private float[] CheckedTimes(int count, Func<int, float> time)
    {
        if (count == 0)
        {
            throw new ArgumentException($"Curve of '{Bone}' needs at least one key.");
        }

        var times = new float[count];
        for (var i = 0; i < count; i++)
        {
            times[i] = time(i);
            // Equal times are refused too, since Segment divides by the gap between neighbouring
            // keys.
            if (i > 0 && times[i] <= times[i - 1])
            {
                throw new ArgumentException($"Keys of '{Bone}' must have increasing times.");
            }
        }

        return times;
    }
}
