using System.Numerics;
using Xunit;

namespace Sectorfall.Tests.Shared;

/// <summary>How close a copy's streamed values must come to the owner's: finer than a player can see.</summary>
public static class StreamPrecision
{
    /// <summary>Half a millimetre: positions go in whole millimetres.</summary>
    public const float Metres = 0.0005f;

    public const double Degrees = 0.01;

    /// <summary>Half a thousandth: other floats go in whole thousandths.</summary>
    public const float Thousandths = 0.0005f;

    /// <summary>The angle of the turn from one rotation to the other, in degrees (q and -q are the same turn).</summary>
    public static double DegreesBetween(Quaternion a, Quaternion b)
    {
        // In doubles: near 1 a float's dot product cannot tell apart turns a hundredth of a degree apart.
        var dot = ((double)a.X * b.X) + ((double)a.Y * b.Y) + ((double)a.Z * b.Z) + ((double)a.W * b.W);
        var lengths = Math.Sqrt((((double)a.X * a.X) + ((double)a.Y * a.Y) + ((double)a.Z * a.Z) + ((double)a.W * a.W))
            * (((double)b.X * b.X) + ((double)b.Y * b.Y) + ((double)b.Z * b.Z) + ((double)b.W * b.W)));
        return 2.0 * Math.Acos(Math.Min(1.0, Math.Abs(dot) / lengths)) * 180.0 / Math.PI;
    }

    public static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= Metres * MathF.Sqrt(3f), $"{actual} is not {expected} to the millimetre.");

    public static void Close(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= Thousandths * (1f + MathF.Abs(expected) * 1e-3f), $"{actual} is not {expected} to the thousandth.");

    public static void Close(Quaternion expected, Quaternion actual) =>
        Assert.True(DegreesBetween(expected, actual) <= Degrees, $"{actual} turns {DegreesBetween(expected, actual):F4}° from {expected}.");
}
