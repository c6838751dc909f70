/*
 * Turns two float parameters into weights for motions placed on a plane. Add gathers the points,
 * preparing copies their positions and looks up both parameter indices, and the base class then
 * passes Input's pair to ComputeWeights when it changes.
 */
using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Motions placed on a plane of two float parameters (walk and run directions by "Horizontal" and "Vertical").
/// Weights by gradient bands: a motion counts fully at its own point and fades out towards each neighbour.
/// </summary>
public sealed class BlendSpace2D : BlendMotion
{
    private readonly List<(Vector2 Position, Motion Motion)> points = [];
    private Vector2[] positions = [];
    private int xIndex;
    private int yIndex;

    public BlendSpace2D(string xParameter, string yParameter)
    {
        XParameter = xParameter;
        YParameter = yParameter;
    }

    public string XParameter { get; }

    public string YParameter { get; }

    public BlendSpace2D Add(float x, float y, Motion motion)
    {
        var position = new Vector2(x, y);
        // Equal positions would give ComputeWeights an edge of length zero to divide by.
        if (points.Exists(p => p.Position == position))
        {
            throw new ArgumentException($"Two motions at ({x}, {y}).");
        }

        points.Add((position, motion));
        return this;
    }

    private protected override Motion[] Children => [.. points.Select(p => p.Motion)];

    private protected override void PrepareParameters(AnimationSetup setup)
    {
        xIndex = setup.ParameterIndex(XParameter);
        yIndex = setup.ParameterIndex(YParameter);
        positions = [.. points.Select(p => p.Position)];
    }

    private protected override Vector2 Input(float[] parameters) => new(parameters[xIndex], parameters[yIndex]);

    private protected override void ComputeWeights(Vector2 p, float[] result)
    {
        var sum = 0f;
        for (var i = 0; i < positions.Length; i++)
        {
            var weight = 1f;
            var toPoint = p - positions[i];
            // The weight is a running minimum, so once it reaches 0 no other neighbour can raise
            // it.
            for (var j = 0; j < positions.Length && weight > 0f; j++)
            {
                if (j != i)
                {
                    var edge = positions[j] - positions[i];
                    // The quotient is p's progress from point i to point j, 0 at i and 1 at j, so
                    // the neighbour p has moved furthest towards sets the weight.
                    weight = MathF.Min(weight, 1f - (Vector2.Dot(toPoint, edge) / edge.LengthSquared()));
                }
            }

            result[i] = MathF.Max(weight, 0f);
            sum += result[i];
        }

        if (sum <= 0f)
        {
            NearestOnly(p, result);
            return;
        }

        // Raw weights can total more than 1: for points (0, 0), (2, 0), (0, 2) and p (1, 1) each
        // is 0.5, the sum is 1.5 and each result 1/3.
        for (var i = 0; i < result.Length; i++)
        {
            result[i] /= sum;
        }
    }

    /// <summary>
    /// On a tie the point added first wins, as only a strictly smaller distance replaces it.
    /// </summary>
    private void NearestOnly(Vector2 p, float[] result)
    {
        var nearest = 0;
        for (var i = 1; i < positions.Length; i++)
        {
            if (Vector2.DistanceSquared(p, positions[i]) < Vector2.DistanceSquared(p, positions[nearest]))
            {
                nearest = i;
            }
        }

        Array.Clear(result);
        result[nearest] = 1f;
    }
}
