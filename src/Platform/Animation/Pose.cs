using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>Local rotation and position per posed bone (see <see cref="PosedBones"/>), with the weight summed into each while a blend is built.</summary>
internal sealed class Pose
{
    public Pose(int bones)
    {
        Rotations = new Quaternion[bones];
        Positions = new Vector3[bones];
        Weights = new float[bones];
    }

    public Quaternion[] Rotations { get; }

    public Vector3[] Positions { get; }

    public float[] Weights { get; }

    public int Count => Rotations.Length;

    public void Clear() => Array.Clear(Weights);

    /// <summary>Blends a sample into the bone so that every sample so far counts by its weight.</summary>
    public void Accumulate(int bone, Quaternion rotation, Vector3 position, float weight)
    {
        var total = Weights[bone] + weight;
        if (Weights[bone] <= 0f)
        {
            Rotations[bone] = rotation;
            Positions[bone] = position;
        }
        else
        {
            var t = weight / total;
            Rotations[bone] = Quaternion.Lerp(Rotations[bone], rotation, t);
            Positions[bone] = Vector3.Lerp(Positions[bone], position, t);
        }

        Weights[bone] = total;
    }

    public void CopyFrom(Pose other)
    {
        other.Rotations.CopyTo(Rotations, 0);
        other.Positions.CopyTo(Positions, 0);
    }

    /// <summary>Adds, by weight t, how far another pose turns and moves each masked bone away from the rest pose.</summary>
    public void AddDifference(Pose other, Quaternion[] restRotations, Vector3[] restPositions, float t, bool[] mask)
    {
        for (var i = 0; i < Rotations.Length; i++)
        {
            if (mask[i])
            {
                var difference = Quaternion.Conjugate(restRotations[i]) * other.Rotations[i];
                Rotations[i] = Quaternion.Normalize(Rotations[i] * Quaternion.Slerp(Quaternion.Identity, difference, t));
                Positions[i] += (other.Positions[i] - restPositions[i]) * t;
            }
        }
    }

    /// <summary>Moves the bones (only those in <paramref name="mask"/>, when given) a fraction t towards another pose.</summary>
    public void BlendTowards(Pose other, float t, bool[]? mask)
    {
        if (t <= 0f)
        {
            return;
        }

        for (var i = 0; i < Rotations.Length; i++)
        {
            if (mask is not null && !mask[i])
            {
                continue;
            }

            if (t >= 1f)
            {
                Rotations[i] = other.Rotations[i];
                Positions[i] = other.Positions[i];
            }
            else
            {
                Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
                Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
            }
        }
    }
}
