/*
 * Turns one float parameter into weights for a row of motions, of which at most two neighbours
 * play at once. Add gathers the points; preparing the blend copies their thresholds and looks up
 * the parameter's index. Only then can the base class ask Input for the value and call
 * ComputeWeights when it has changed.
 */
using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>Motions placed along one float parameter; the two around its value blend linearly.</summary>
public sealed class BlendSpace1D : BlendMotion
{
    private readonly List<(float Threshold, Motion Motion)> points = [];
    private float[] thresholds = [];
    private int parameterIndex;

    public BlendSpace1D(string parameter)
    {
        Parameter = parameter;
    }

    public string Parameter { get; }

    /// <summary>Adds a motion at a threshold; thresholds must rise.</summary>
    public BlendSpace1D Add(float threshold, Motion motion)
    {
        if (points.Count > 0 && threshold <= points[^1].Threshold)
        {
            throw new ArgumentException("Blend thresholds must rise.", nameof(threshold));
        }

        points.Add((threshold, motion));
        return this;
    }

    private protected override Motion[] Children => [.. points.Select(p => p.Motion)];

    private protected override void PrepareParameters(AnimationSetup setup)
    {
        parameterIndex = setup.ParameterIndex(Parameter);
        thresholds = [.. points.Select(p => p.Threshold)];
    }

    private protected override Vector2 Input(float[] parameters) => new(parameters[parameterIndex], 0f);

    private protected override void ComputeWeights(Vector2 input, float[] result)
    {
        // The base class reuses this array, so the weights of the previous input must go.
        Array.Clear(result);
        var value = input.X;
        var last = thresholds.Length - 1;
        if (value <= thresholds[0])
        {
            result[0] = 1f;
            return;
        }

        if (value >= thresholds[last])
        {
            result[last] = 1f;
            return;
        }

        var i = 0;
        while (thresholds[i + 1] < value)
        {
            i++;
        }

        // Thresholds 0, 2, 6 and value 3 give i = 1 and t = 0.25, so the weights are 0, 0.75 and
        // 0.25. Rising thresholds keep the divisor above zero.
        var t = (value - thresholds[i]) / (thresholds[i + 1] - thresholds[i]);
        result[i] = 1f - t;
        result[i + 1] = t;
    }
}
