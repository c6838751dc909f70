namespace Sectorfall.Platform.Rendering;

/// <summary>A value drawn uniformly between <paramref name="Min"/> and <paramref name="Max"/>.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
}
