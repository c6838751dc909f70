namespace Sectorfall.Platform.Animation;

/// <summary>What motions read while one controller samples them: its parameters, posed bones and clip bindings.</summary>
internal sealed class MotionContext
{
    public MotionContext(PosedBones posed, float[] parameters, int[][] clipCurves, AnimationSetup setup)
    {
        Posed = posed;
        Parameters = parameters;
        ClipCurves = clipCurves;
        Setup = setup;
    }

    public PosedBones Posed { get; }

    public float[] Parameters { get; }

    /// <summary>Per clip index of the set-up, per slot of the posed bones: the clip's curve index, or -1.</summary>
    public int[][] ClipCurves { get; }

    public AnimationSetup Setup { get; }

    /// <summary>A context on the same bones and clips with parameters of its own, for sampling later what is decided now.</summary>
    public MotionContext Detached() => new(Posed, new float[Parameters.Length], ClipCurves, Setup);

    /// <summary>Takes another context's parameter values as they are now.</summary>
    public void TakeParameters(MotionContext from) => from.Parameters.CopyTo(Parameters, 0);

    /// <summary>Adds the clip's pose at <paramref name="seconds"/> into <paramref name="pose"/>; slots without a curve add their rest pose.</summary>
    public void SampleClip(int clipIndex, float seconds, Pose pose, float weight)
    {
        var clip = Setup.Clips[clipIndex];
        var curves = ClipCurves[clipIndex];
        var rest = Posed;
        for (var slot = 0; slot < curves.Length; slot++)
        {
            var rotation = rest.RestRotations[slot];
            var position = rest.RestPositions[slot];
            if (curves[slot] >= 0)
            {
                var curve = clip.Curves[curves[slot]];
                if (curve.HasRotation)
                {
                    rotation = curve.SampleRotation(seconds);
                }

                if (curve.HasPosition)
                {
                    position = curve.SamplePosition(seconds);
                }
            }

            pose.Accumulate(slot, rotation, position, weight);
        }
    }
}
