using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Bends a chain of upper bone, lower bone and end bone so the end reaches a point: the two joint angles come
/// from the triangle's side lengths, then the chain is swung onto the target. An unreachable target straightens
/// the chain towards it. Works on world values, so rigid bones between the three are allowed.
/// </summary>
public static class TwoBoneReach
{
    private const float Epsilon = 1e-5f;

    /// <param name="bendHint">World direction the middle joint points when the chain is straight.</param>
    public static void Solve(Transform upper, Transform lower, Transform end, in HandGoal goal, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var endRotation = end.Rotation;
        var target = Vector3.Lerp(c, goal.Position, GameMath.Clamp01(goal.PositionWeight));
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < Epsilon || lowerLength < Epsilon)
        {
            return;
        }

        var reach = GameMath.Clamp(
            Vector3.Distance(a, target),
            MathF.Abs(upperLength - lowerLength) + Epsilon,
            (upperLength + lowerLength) * 0.9999f);
        var aToC = c - a;
        var aToB = b - a;
        var bToC = c - b;
        var axis = Vector3.Cross(aToC, aToB);
        if (axis.LengthSquared() < 1e-4f * aToC.LengthSquared() * aToB.LengthSquared())
        {
            // Straight arm: the bend plane comes from the hint (the elbow swings towards it).
            axis = Vector3.Cross(target - a, bendHint);
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(target - a, Vector3.UnitY);
            }

            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(target - a, Vector3.UnitX);
            }
        }

        if (axis.LengthSquared() < 1e-12f)
        {
            // The target sits on the shoulder: no direction to reach in.
            return;
        }

        axis = Vector3.Normalize(axis);
        var upperAngleNow = AngleBetween(aToC, aToB);
        var middleAngleNow = AngleBetween(-aToB, bToC);
        var upperAngle = MathF.Acos(GameMath.Clamp(((lowerLength * lowerLength) - (upperLength * upperLength) - (reach * reach)) / (-2f * upperLength * reach), -1f, 1f));
        var middleAngle = MathF.Acos(GameMath.Clamp(((reach * reach) - (upperLength * upperLength) - (lowerLength * lowerLength)) / (-2f * upperLength * lowerLength), -1f, 1f));
        var upperTurn = Quaternion.CreateFromAxisAngle(axis, upperAngle - upperAngleNow);
        var middleTurn = Quaternion.CreateFromAxisAngle(axis, middleAngle - middleAngleNow);

        var newB = a + Vector3.Transform(aToB, upperTurn);
        var newC = newB + Vector3.Transform(bToC, middleTurn * upperTurn);
        var swing = GameMath.FromToRotation(newC - a, target - a);
        if (float.IsNaN(swing.X))
        {
            swing = Quaternion.Identity;
        }

        var lowerRotation = lower.Rotation;
        upper.Rotation = swing * upperTurn * upper.Rotation;
        lower.Rotation = swing * middleTurn * upperTurn * lowerRotation;
        if (goal.RotationWeight > 0f)
        {
            var followed = swing * middleTurn * upperTurn * endRotation;
            end.Rotation = Quaternion.Slerp(followed, goal.Rotation, GameMath.Clamp01(goal.RotationWeight));
        }
    }

    private static float AngleBetween(Vector3 from, Vector3 to) =>
        MathF.Acos(GameMath.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f));
}
