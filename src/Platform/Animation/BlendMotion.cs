namespace Sectorfall.Platform.Animation;

/// <summary>The shared part of blend spaces: children weighted by parameters, played in step.</summary>
public abstract class BlendMotion : Motion
{
    private Motion[] children = [];
    private float[] weights = [];

    private protected BlendMotion()
    {
    }

    internal override float Length(MotionContext context)
    {
        ComputeWeights(context.Parameters, weights);
        var length = 0f;
        for (var i = 0; i < children.Length; i++)
        {
            if (weights[i] > 0f)
            {
                length += weights[i] * children[i].Length(context);
            }
        }

        return length > 0f ? length : 1f;
    }

    internal override void Sample(MotionContext context, float normalizedTime, bool loop, Pose pose, float weight)
    {
        ComputeWeights(context.Parameters, weights);
        for (var i = 0; i < children.Length; i++)
        {
            if (weights[i] > 0f)
            {
                children[i].Sample(context, normalizedTime, loop, pose, weight * weights[i]);
            }
        }
    }

    internal override void AddRootDelta(MotionContext context, float from, float to, bool loop, float weight, ref RootDelta sum)
    {
        ComputeWeights(context.Parameters, weights);
        for (var i = 0; i < children.Length; i++)
        {
            if (weights[i] > 0f)
            {
                children[i].AddRootDelta(context, from, to, loop, weight * weights[i], ref sum);
            }
        }
    }

    /// <summary>The children in the order their weights are written.</summary>
    private protected abstract Motion[] Children { get; }

    /// <summary>Writes each child's weight (summing to 1) for the current parameter values.</summary>
    private protected abstract void ComputeWeights(float[] parameters, float[] result);

    private protected abstract void PrepareParameters(AnimationSetup setup);

    private protected override void PrepareFor(AnimationSetup setup)
    {
        children = Children;
        if (children.Length == 0)
        {
            throw new InvalidOperationException($"A blend in set-up '{setup.Name}' has no motions.");
        }

        weights = new float[children.Length];
        PrepareParameters(setup);
        foreach (var child in children)
        {
            child.Prepare(setup);
        }
    }
}
