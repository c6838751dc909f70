namespace Sectorfall.Platform.Animation;

/// <summary>What motions read while one controller samples them: its parameters, bones and clip bindings.</summary>
internal sealed class MotionContext
{
    public MotionContext(SkeletonBinding skeleton, float[] parameters, int[][] clipCurves, AnimationSetup setup)
    {
        Skeleton = skeleton;
        Parameters = parameters;
        ClipCurves = clipCurves;
        Setup = setup;
    }

    public SkeletonBinding Skeleton { get; }

    public float[] Parameters { get; }

    /// <summary>Per clip index of the set-up, per bone: the clip's curve index, or -1.</summary>
    public int[][] ClipCurves { get; }

    public AnimationSetup Setup { get; }

    /// <summary>A context on the same bones and clips with parameters of its own, for sampling later what is decided now.</summary>
    public MotionContext Detached() => new(Skeleton, new float[Parameters.Length], ClipCurves, Setup);

    /// <summary>Takes another context's parameter values as they are now.</summary>
    public void TakeParameters(MotionContext from) => from.Parameters.CopyTo(Parameters, 0);

    /// <summary>Adds the clip's pose at <paramref name="seconds"/> into <paramref name="pose"/>; bones without a curve add their rest pose.</summary>
    public void SampleClip(int clipIndex, float seconds, Pose pose, float weight)
    {
        var clip = Setup.Clips[clipIndex];
        var curves = ClipCurves[clipIndex];
        var rest = Skeleton;
        for (var bone = 0; bone < curves.Length; bone++)
        {
            var rotation = rest.RestRotations[bone];
            var position = rest.RestPositions[bone];
            if (curves[bone] >= 0)
            {
                var curve = clip.Curves[curves[bone]];
                if (curve.HasRotation)
                {
                    rotation = curve.SampleRotation(seconds);
                }

                if (curve.HasPosition)
                {
                    position = curve.SamplePosition(seconds);
                }
            }

            pose.Accumulate(bone, rotation, position, weight);
        }
    }
}
