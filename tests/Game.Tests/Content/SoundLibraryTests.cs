/*
 * Generates the stock clips through SoundLibrary and checks their length, signal and dependence on
 * the seed. Both tests reach the library through Make, which maps a clip's name to its factory
 * method.
 */
using Sectorfall.Game.Content.Sounds;
using Sectorfall.Platform.Audio;

namespace Sectorfall.Game.Tests.Content;

public sealed class SoundLibraryTests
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
        { "win", 2f, 2.5f },
        { "fail", 2.4f, 3f },
        { "alarm", 0.9f, 1.1f },
        { "fleshburst", 0.4f, 0.6f },
        { "fire", 1.9f, 2.1f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void StockClip_HasItsLengthAndAFiniteAudibleSignal(string name, float minLength, float maxLength)
    {
        var clip = Make(name, 1);

        Assert.InRange(clip.Length, minLength, maxLength);
        // Checked apart from the peak because LINQ's Max ranks NaN below every number, so a NaN
        // among good samples would not show there.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = clip.Samples.Max(MathF.Abs);
        // The lower limit rejects a silent or faint clip, the upper one a sample beyond full
        // scale.
        Assert.InRange(peak, 0.5f, 1f);
    }

    /// <summary>
    /// Click and alarm are absent because their factories take no seed, so two seeds could not make
    /// them differ.
    /// </summary>
    [Theory]
    [InlineData("gunshot")]
    [InlineData("impact")]
    [InlineData("explosion")]
    [InlineData("groan")]
    [InlineData("footstep")]
    [InlineData("music")]
    [InlineData("win")]
    [InlineData("fail")]
    [InlineData("fleshburst")]
    [InlineData("fire")]
    public void StockClip_IsTheSameForASeed_AndDiffersAcrossSeeds(string name)
    {
        Assert.Equal(Make(name, 3).Samples, Make(name, 3).Samples);
        Assert.NotEqual(Make(name, 3).Samples, Make(name, 4).Samples);
    }

    /// <summary>
    /// Music has no arm of its own: it takes the default, as does any name not listed, so a new
    /// clip needs an arm here before it is tested.
    /// </summary>
    private static AudioClip Make(string name, uint seed) => name switch
    {
        "gunshot" => SoundLibrary.Gunshot(seed),
        "impact" => SoundLibrary.Impact(seed),
        "explosion" => SoundLibrary.Explosion(seed),
        "groan" => SoundLibrary.Groan(seed),
        "footstep" => SoundLibrary.Footstep(seed),
        "click" => SoundLibrary.Click(),
        "win" => SoundLibrary.WinJingle(seed),
        "fail" => SoundLibrary.FailJingle(seed),
        "alarm" => SoundLibrary.Alarm(),
        "fleshburst" => SoundLibrary.FleshBurst(seed),
        "fire" => SoundLibrary.FireCrackle(seed),
        _ => SoundLibrary.MusicLoop(seed),
    };
}
