using System.Numerics;

namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// How streamed numbers are rounded for the wire. Floats and 3-vector coordinates go as whole thousandths (a
/// millimetre for positions in metres, a thousandth of a degree for angles); a rotation goes as its three smallest
/// components in steps of 1/32767 of their largest possible size, which turns it by at most about 0.005 degrees.
/// </summary>
internal static class StreamedQuanta
{
    public const double Steps = 1000.0;

    /// <summary>The largest size of a rotation component that is not its largest one: √½.</summary>
    private const double SmallestThree = 0.70710678118654752;

    public const int PartSteps = 32767;

    /// <summary>Beyond this many steps a float has no thousandths left to keep.</summary>
    private const double MostSteps = 1e15;

    /// <summary>A float in thousandths; a value that is not a number goes as 0, infinities as the largest value.</summary>
    public static long Fixed(float value) =>
        float.IsNaN(value) ? 0 : (long)Math.Round(Math.Clamp(value * Steps, -MostSteps, MostSteps));

    public static float Float(long steps) => (float)(steps / Steps);

    /// <summary>The three slots of a rotation: the largest component is left out and made positive (q and -q turn alike).</summary>
    public static (long Head, long B, long C) Slots(Quaternion rotation)
    {
        var q = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        Span<float> parts = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (MathF.Abs(parts[i]) > MathF.Abs(parts[largest]))
            {
                largest = i;
            }
        }

        var sign = parts[largest] < 0 ? -1.0 : 1.0;
        Span<long> small = stackalloc long[3];
        for (int i = 0, n = 0; i < 4; i++)
        {
            if (i != largest)
            {
                small[n++] = (long)Math.Round(Math.Clamp(sign * parts[i] / SmallestThree, -1.0, 1.0) * PartSteps);
            }
        }

        return ((small[0] * 4) + largest, small[1], small[2]);
    }

    /// <summary>The unit rotation three slots hold; throws <see cref="WireFormatException"/> for slots out of range.</summary>
    public static Quaternion Rotation(long head, long b, long c)
    {
        var largest = (int)(head & 3);
        var a = head >> 2;
        if (!IsPart(a) || !IsPart(b) || !IsPart(c))
        {
            throw new WireFormatException("A rotation's component is out of range.");
        }

        Span<float> parts = stackalloc float[4];
        var sum = 0.0;
        Span<long> small = [a, b, c];
        for (int i = 0, n = 0; i < 4; i++)
        {
            if (i != largest)
            {
                var value = small[n++] * SmallestThree / PartSteps;
                parts[i] = (float)value;
                sum += value * value;
            }
        }

        parts[largest] = (float)Math.Sqrt(Math.Max(0.0, 1.0 - sum));
        return Quaternion.Normalize(new Quaternion(parts[0], parts[1], parts[2], parts[3]));
    }

    /// <summary>True for a value a slot of that kind can hold (what a forged state could break is refused).</summary>
    public static bool Fits(SlotKind kind, long value) => kind switch
    {
        SlotKind.Int => value is >= int.MinValue and <= int.MaxValue,
        SlotKind.Bool => value is 0 or 1,
        SlotKind.RotationHead => IsPart(value >> 2),
        SlotKind.RotationPart => IsPart(value),
        SlotKind.Float or SlotKind.Coordinate => value is >= (long)-MostSteps and <= (long)MostSteps,
        _ => true,
    };

    private static bool IsPart(long value) => value is >= -PartSteps and <= PartSteps;
}
