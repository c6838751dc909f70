/*
 * Checks the synth's pitch, envelope and silence by examining the samples and gains it computes.
 */
using Sectorfall.Platform.Audio;

namespace Sectorfall.Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void Tone_HasItsFrequency()
    {
        var clip = new SoundSynth(1f, 8000).Tone(0f, 1f, 100f, 100f, Waveform.Sine, new Envelope(0f, 0f, 1f, 0f)).Build("a");
        var crossings = 0;
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            crossings += clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f ? 1 : 0;
        }

        Assert.InRange(crossings, 99, 101);
    }

    /// <summary>
    /// On a sound 1 s long, the gain rises over 0.1 s, falls to 0.6 over 0.2 s, holds, and releases
    /// in the last 0.1 s: at 0.95 s half of 0.6 is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0.95f, 0.3f)]
    [InlineData(1.01f, 0f)]
    public void Envelope_RisesDecaysHoldsAndReleases(float time, float expected) =>
        Assert.Equal(expected, new Envelope(0.1f, 0.2f, 0.6f, 0.1f).GainAt(time, 1f), 3);

    [Fact]
    public void SilentSynth_BuildsSilence()
    {
        var clip = new SoundSynth(0.1f).Build("nothing");
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
    }
}
