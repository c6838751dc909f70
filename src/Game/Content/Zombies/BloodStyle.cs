using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// How one blood effect looks: particles thrown at once and per second for <see cref="Duration"/> seconds, their
/// speed (m/s), diameter (m), life (s) and cone half-angle (degrees), and how long the effect lives in all (0: until its
/// creator removes it).
/// </summary>
public sealed record BloodStyle(
    string Name, int Burst, float Rate, float Duration, FloatRange Speed, FloatRange Size, FloatRange Life, float Cone, float Lifetime)
{
    /// <summary>Seconds of emission beyond the longest life that a long frame may bring at once.</summary>
    private const float LongFrame = 0.25f;

    /// <summary>
    /// The most particles the effect can have alive at once: its burst, and what it emits over the longest life and a
    /// long frame more, with one to spare. Its particles' store is made to this size when it first emits.
    /// </summary>
    public int MostAlive => Burst + (int)MathF.Ceiling(Rate * (Life.Max + LongFrame)) + 1;
}
