using Sectorfall.Platform.Audio;

namespace Sectorfall.Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { "gunshot", 0.3f, 0.6f },
        { "impact", 0.1f, 0.3f },
        { "explosion", 1f, 2f },
        { "groan", 1f, 1.5f },
        { "footstep", 0.05f, 0.2f },
        { "click", 0.03f, 0.1f },
        { "music", 9f, 10f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void StockClip_HasItsLengthAndAFiniteAudibleSignal(string name, float minLength, float maxLength)
    {
        var clip = Make(name, 1);

        Assert.InRange(clip.Length, minLength, maxLength);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
    }

    [Theory]
    [InlineData("gunshot")]
    [InlineData("impact")]
    [InlineData("explosion")]
    [InlineData("groan")]
    [InlineData("footstep")]
    [InlineData("music")]
    public void StockClip_IsTheSameForASeed_AndDiffersAcrossSeeds(string name)
    {
        Assert.Equal(Make(name, 3).Samples, Make(name, 3).Samples);
        Assert.NotEqual(Make(name, 3).Samples, Make(name, 4).Samples);
    }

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

    private static AudioClip Make(string name, uint seed) => name switch
    {
        "gunshot" => SoundLibrary.Gunshot(seed),
        "impact" => SoundLibrary.Impact(seed),
        "explosion" => SoundLibrary.Explosion(seed),
        "groan" => SoundLibrary.Groan(seed),
        "footstep" => SoundLibrary.Footstep(seed),
        "click" => SoundLibrary.Click(),
        _ => SoundLibrary.MusicLoop(seed),
    };
}
