namespace Sectorfall.Platform.Audio;

/// <summary>
/// Loudness over a note: rise to 1 in <paramref name="Attack"/> seconds, fall to <paramref name="Sustain"/> (0 to 1)
/// in <paramref name="Decay"/> seconds, hold, then fade to 0 over the last <paramref name="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit: instant rise, then an exponential-looking fall over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay) => new(0.002f, decay, 0f, 0f);

    /// <summary>The gain at <paramref name="time"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float GainAt(float time, float length)
    {
        if (time < 0f || time > length)
        {
            return 0f;
        }

        var gain = time < Attack ? time / Attack
            : time < Attack + Decay ? 1f - ((1f - Sustain) * Curve((time - Attack) / Decay))
            : Sustain;
        var untilEnd = length - time;
        return Release > 0f && untilEnd < Release ? gain * (untilEnd / Release) : gain;
    }

    // A squared fall sounds closer to a natural decay than a straight line.
    private static float Curve(float t) => 1f - ((1f - t) * (1f - t));
}
