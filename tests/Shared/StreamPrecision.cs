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
        var dot = Math.Abs((double)Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2.0 * Math.Acos(Math.Min(1.0, dot)) * 180.0 / Math.PI;
    }

    public static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= Metres * MathF.Sqrt(3f), $"{actual} is not {expected} to the millimetre.");

    public static void Close(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= Thousandths * (1f + MathF.Abs(expected) * 1e-3f), $"{actual} is not {expected} to the thousandth.");

    public static void Close(Quaternion expected, Quaternion actual) =>
        Assert.True(DegreesBetween(expected, actual) <= Degrees, $"{actual} turns {DegreesBetween(expected, actual):F4}° from {expected}.");
}
