using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>The shared part of blend spaces: children weighted by parameters, played in step.</summary>
public abstract class BlendMotion : Motion
{
    private Motion[] children = [];
    private float[] weights = [];
    private Vector2 weightsInput = new(float.NaN);

    private protected BlendMotion()
    {
    }

    internal override IEnumerable<int> ClipIndices => children.SelectMany(static child => child.ClipIndices);

    internal override float Length(MotionContext context)
    {
        var childWeights = Weights(context.Parameters);
        var length = 0f;
        for (var i = 0; i < children.Length; i++)
        {
            if (childWeights[i] > 0f)
            {
                length += childWeights[i] * children[i].Length(context);
            }
        }

        return length > 0f ? length : 1f;
    }

    internal override void Sample(MotionContext context, float normalizedTime, bool loop, Pose pose, float weight)
    {
        var childWeights = Weights(context.Parameters);
        for (var i = 0; i < children.Length; i++)
        {
            if (childWeights[i] > 0f)
            {
                children[i].Sample(context, normalizedTime, loop, pose, weight * childWeights[i]);
            }
        }
    }

    internal override void AddRootDelta(MotionContext context, float from, float to, bool loop, float weight, ref RootDelta sum)
    {
        var childWeights = Weights(context.Parameters);
        for (var i = 0; i < children.Length; i++)
        {
            if (childWeights[i] > 0f)
            {
                children[i].AddRootDelta(context, from, to, loop, weight * childWeights[i], ref sum);
            }
        }
    }

    /// <summary>The children in the order their weights are written.</summary>
    private protected abstract Motion[] Children { get; }

    /// <summary>The parameter values the weights depend on (a 1D blend leaves Y at 0).</summary>
    private protected abstract Vector2 Input(float[] parameters);

    /// <summary>Writes each child's weight (summing to 1) for an input.</summary>
    private protected abstract void ComputeWeights(Vector2 input, float[] result);

    private protected abstract void PrepareParameters(AnimationSetup setup);

    /// <summary>The children's weights, computed again only when the input changed (a set-up's controllers share them).</summary>
    private float[] Weights(float[] parameters)
    {
        var input = Input(parameters);
        if (input != weightsInput)
        {
            ComputeWeights(input, weights);
            weightsInput = input;
        }

        return weights;
    }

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
