/*
 * Builds the gun and bullet impact sounds from layered noise and tones, and caches them for the
 * life of the program. A property reads its Lazy field, whose first read runs the recipe; later
 * reads return the same clips. Shots and impacts go through Shots, which runs a recipe once per
 * seed to get an array of variants, while the reload, pump and bolt are single clips with fixed
 * seeds. In the recipes a layer gives its start and length in seconds, then its pitch or noise
 * corner in Hz, and layers that overlap in time sound together.
 */
using Sectorfall.Platform.Audio;

namespace Sectorfall.Game.Content.Sounds;

/// <summary>
/// The guns' sounds, synthesised once and shared by every gun (clips never change): a shot per kind of gun in a few
/// variants, the reload, the shotgun's pump and the sniper's bolt, and the bullet hits by surface.
/// </summary>
public static class GunSounds
{
    /// <summary>
    /// Seeds run from 1 to this count. RifleCrack offsets its second noise by 3, so with a count of
    /// 4 the last variant's first layer would share seed 4 with the first variant's second layer.
    /// </summary>
    private const int Variants = 3;

    /// <summary>
    /// These initialisers only wrap the recipes, so loading the class synthesises nothing. The
    /// array behind each field is handed out as it is, so a caller that replaced an element would
    /// change it for every other user.
    /// </summary>
    private static readonly Lazy<AudioClip[]> PistolShots = Shots(PistolCrack);
    private static readonly Lazy<AudioClip[]> HeavyPistolShots = Shots(HeavyPistolCrack);
    private static readonly Lazy<AudioClip[]> ShotgunShots = Shots(ShotgunBoom);
    private static readonly Lazy<AudioClip[]> MinigunShots = Shots(MinigunBuzz);
    private static readonly Lazy<AudioClip[]> RifleShots = Shots(RifleCrack);
    private static readonly Lazy<AudioClip[]> MachinePistolShots = Shots(MachinePistolRattle);
    private static readonly Lazy<AudioClip[]> SniperShots = Shots(SniperCrack);
    private static readonly Lazy<AudioClip> ReloadClip = new(Reload);
    private static readonly Lazy<AudioClip> PumpClip = new(Pump);
    private static readonly Lazy<AudioClip> BoltClip = new(Bolt);
    private static readonly Lazy<AudioClip[]> MetalHits = Shots(MetalHit);
    private static readonly Lazy<AudioClip[]> ConcreteHits = Shots(ConcreteHit);
    private static readonly Lazy<AudioClip[]> MudHits = Shots(MudHit);
    private static readonly Lazy<AudioClip[]> RockHits = Shots(RockHit);
    private static readonly Lazy<AudioClip[]> WoodHits = Shots(WoodHit);

    /// <summary>A small pistol's dry crack.</summary>
    public static AudioClip[] Pistol => PistolShots.Value;

    /// <summary>A magnum's louder, deeper crack with a low thump.</summary>
    public static AudioClip[] HeavyPistol => HeavyPistolShots.Value;

    /// <summary>The shotgun's long boom.</summary>
    public static AudioClip[] Shotgun => ShotgunShots.Value;

    /// <summary>One of the minigun's shots: very short, so that at its rate they run together into a buzz.</summary>
    public static AudioClip[] Minigun => MinigunShots.Value;

    public static AudioClip[] Rifle => RifleShots.Value;

    /// <summary>The machine pistol's light, snappy shot.</summary>
    public static AudioClip[] MachinePistol => MachinePistolShots.Value;

    /// <summary>The sniper rifle's sharp crack and its echoes off the distance.</summary>
    public static AudioClip[] Sniper => SniperShots.Value;

    /// <summary>Magazine out, magazine in, the slide.</summary>
    public static AudioClip ReloadSound => ReloadClip.Value;

    /// <summary>
    /// A single clip rather than an array, so each pump sounds the same.
    /// </summary>
    public static AudioClip PumpSound => PumpClip.Value;

    public static AudioClip BoltSound => BoltClip.Value;

    /// <summary>
    /// The impact arrays hold one clip per seed, in seed order, so a caller may pick any index
    /// below the array's length.
    /// </summary>
    public static AudioClip[] MetalImpacts => MetalHits.Value;

    public static AudioClip[] ConcreteImpacts => ConcreteHits.Value;

    public static AudioClip[] MudImpacts => MudHits.Value;

    public static AudioClip[] RockImpacts => RockHits.Value;

    public static AudioClip[] WoodImpacts => WoodHits.Value;

    /// <summary>
    /// Turns a recipe into a lazy array: with three variants it calls make(1), make(2) and make(3)
    /// on the first read of Value. The spread runs the query to its end at that point, so the
    /// recipe is not run again on later reads.
    /// </summary>
    private static Lazy<AudioClip[]> Shots(Func<uint, AudioClip> make) =>
        new(() => [.. Enumerable.Range(1, Variants).Select(seed => make((uint)seed))]);

    /// <summary>
    /// Only the noise takes the seed; the two falling tones are the same in each variant, so the
    /// gun keeps its character while the crack varies.
    /// </summary>
    private static AudioClip PistolCrack(uint seed) =>
        new SoundSynth(0.3f)
            .Noise(0f, 0.3f, Envelope.Percussive(0.07f), 6500f, seed)
            .Tone(0f, 0.05f, 1100f, 260f, Waveform.Square, Envelope.Percussive(0.03f), 0.35f)
            .Tone(0f, 0.15f, 190f, 70f, Waveform.Sine, Envelope.Percussive(0.12f), 0.6f)
            .Build($"pistol shot {seed}");

    /// <summary>
    /// The second, low noise adds 11 to the seed so that the two layers do not draw on the same
    /// one: variant 1 uses 1 and 12.
    /// </summary>
    private static AudioClip HeavyPistolCrack(uint seed) =>
        new SoundSynth(0.5f)
            .Noise(0f, 0.5f, Envelope.Percussive(0.14f), 4200f, seed, 1.2f)
            .Noise(0f, 0.3f, Envelope.Percussive(0.2f), 500f, seed + 11, 1.2f)
            .Tone(0f, 0.3f, 130f, 42f, Waveform.Sine, Envelope.Percussive(0.25f), 0.9f)
            .Build($"heavy pistol shot {seed}");

    /// <summary>
    /// The low noise and the tone, falling from 85 to 30 Hz, end by 0.6 s; the first noise alone
    /// carries the tail to 0.9 s.
    /// </summary>
    private static AudioClip ShotgunBoom(uint seed) =>
        new SoundSynth(0.9f)
            .Noise(0f, 0.9f, new Envelope(0.002f, 0.5f, 0f, 0.2f), 2600f, seed, 1.4f)
            .Noise(0f, 0.6f, Envelope.Percussive(0.45f), 380f, seed + 5, 1.6f)
            .Tone(0f, 0.55f, 85f, 30f, Waveform.Sine, Envelope.Percussive(0.45f), 1f)
            .Build($"shotgun shot {seed}");

    /// <summary>
    /// Each layer fills the whole 0.09 s, so a longer clip needs all three lengths raised with it.
    /// </summary>
    private static AudioClip MinigunBuzz(uint seed) =>
        new SoundSynth(0.09f)
            .Noise(0f, 0.09f, Envelope.Percussive(0.035f), 3200f, seed)
            .Tone(0f, 0.09f, 240f, 160f, Waveform.Saw, Envelope.Percussive(0.06f), 0.6f)
            .Tone(0f, 0.09f, 75f, 55f, Waveform.Square, Envelope.Percussive(0.07f), 0.4f)
            .Build($"minigun shot {seed}");

    /// <summary>
    /// Sits between the pistols in noise brightness, with a 5200 Hz corner against 6500 and 4200,
    /// and adds a duller noise for body.
    /// </summary>
    private static AudioClip RifleCrack(uint seed) =>
        new SoundSynth(0.35f)
            .Noise(0f, 0.35f, Envelope.Percussive(0.1f), 5200f, seed, 1.1f)
            .Noise(0f, 0.2f, Envelope.Percussive(0.12f), 700f, seed + 3)
            .Tone(0f, 0.18f, 320f, 90f, Waveform.Sine, Envelope.Percussive(0.12f), 0.6f)
            .Build($"rifle shot {seed}");

    /// <summary>
    /// The tone stops at 0.08 s and leaves the bright noise alone for the rest of the 0.18 s.
    /// </summary>
    private static AudioClip MachinePistolRattle(uint seed) =>
        new SoundSynth(0.18f)
            .Noise(0f, 0.18f, Envelope.Percussive(0.05f), 7500f, seed)
            .Tone(0f, 0.08f, 700f, 180f, Waveform.Triangle, Envelope.Percussive(0.05f), 0.5f)
            .Build($"machine pistol shot {seed}");

    /// <summary>
    /// The last two noises are the echoes, starting at 0.38 s and 0.85 s. Each is duller and
    /// quieter than the one before: the corner goes from 1600 to 900 Hz and the gain from 0.45 to
    /// 0.22. The second ends at 0.85 + 0.9 = 1.75 s, just inside the 1.8 s clip, so a later or
    /// longer echo needs a longer clip.
    /// </summary>
    private static AudioClip SniperCrack(uint seed) =>
        new SoundSynth(1.8f)
            .Noise(0f, 0.4f, Envelope.Percussive(0.06f), 9000f, seed, 1.6f)
            .Noise(0f, 0.6f, Envelope.Percussive(0.3f), 900f, seed + 1, 1.3f)
            .Tone(0f, 0.5f, 160f, 38f, Waveform.Sine, Envelope.Percussive(0.4f), 1f)
            .Noise(0.38f, 0.6f, new Envelope(0.02f, 0.4f, 0f, 0.1f), 1600f, seed + 2, 0.45f)
            .Noise(0.85f, 0.9f, new Envelope(0.05f, 0.6f, 0f, 0.2f), 900f, seed + 3, 0.22f)
            .Build($"sniper shot {seed}");

    /// <summary>
    /// Four moments on one timeline: a click at 0 s, a soft slide at 0.15 s, a second click at 0.6
    /// s and a last noise at 0.9 s. The noise seeds 41 to 44 are fixed, so the clip comes out the
    /// same on each run.
    /// </summary>
    private static AudioClip Reload() =>
        new SoundSynth(1.1f)
            .Noise(0f, 0.06f, Envelope.Percussive(0.04f), 5000f, 41)
            .Tone(0f, 0.05f, 1800f, 1200f, Waveform.Square, Envelope.Percussive(0.03f), 0.3f)
            .Noise(0.15f, 0.25f, new Envelope(0.02f, 0.2f, 0f, 0.02f), 1800f, 42, 0.4f)
            .Noise(0.6f, 0.07f, Envelope.Percussive(0.05f), 4500f, 43)
            .Tone(0.6f, 0.06f, 1500f, 900f, Waveform.Square, Envelope.Percussive(0.04f), 0.35f)
            .Noise(0.9f, 0.15f, Envelope.Percussive(0.08f), 3000f, 44, 0.8f)
            .Build("reload");

    /// <summary>
    /// Two strokes 0.2 s apart, each a noise with a short square tone; the second is brighter and
    /// higher, which tells forward from back.
    /// </summary>
    private static AudioClip Pump() =>
        new SoundSynth(0.4f)
            .Noise(0f, 0.12f, Envelope.Percussive(0.07f), 2500f, 51, 0.9f)
            .Tone(0f, 0.06f, 900f, 500f, Waveform.Square, Envelope.Percussive(0.04f), 0.3f)
            .Noise(0.2f, 0.12f, Envelope.Percussive(0.06f), 3500f, 52)
            .Tone(0.2f, 0.06f, 1200f, 700f, Waveform.Square, Envelope.Percussive(0.04f), 0.3f)
            .Build("pump");

    /// <summary>
    /// The steps follow one another without overlap: the slide ends at 0.26 s, the next knock
    /// starts at 0.3 s and the closing tone at 0.42 s.
    /// </summary>
    private static AudioClip Bolt() =>
        new SoundSynth(0.55f)
            .Noise(0f, 0.06f, Envelope.Percussive(0.04f), 5000f, 61)
            .Noise(0.08f, 0.18f, new Envelope(0.02f, 0.15f, 0f, 0.01f), 2200f, 62, 0.5f)
            .Noise(0.3f, 0.08f, Envelope.Percussive(0.05f), 4000f, 63)
            .Tone(0.42f, 0.06f, 1400f, 1000f, Waveform.Square, Envelope.Percussive(0.04f), 0.35f)
            .Build("bolt");

    /// <summary>
    /// The seed also moves the starting pitches, so variants ring differently: the main tone starts
    /// at 2280, 2460 or 2640 Hz and falls to 1900 Hz in each case.
    /// </summary>
    private static AudioClip MetalHit(uint seed) =>
        new SoundSynth(0.4f)
            .Tone(0f, 0.4f, 2100f + (seed * 180f), 1900f, Waveform.Triangle, Envelope.Percussive(0.25f), 0.6f)
            .Tone(0f, 0.3f, 3300f + (seed * 90f), 3100f, Waveform.Sine, Envelope.Percussive(0.15f), 0.3f)
            .Noise(0f, 0.05f, Envelope.Percussive(0.02f), 8000f, seed + 70)
            .Build($"metal impact {seed}");

    /// <summary>
    /// The impacts' noise seeds are offset by tens, here 81 to 83, which keeps them apart from one
    /// surface to the next.
    /// </summary>
    private static AudioClip ConcreteHit(uint seed) =>
        new SoundSynth(0.25f)
            .Noise(0f, 0.25f, Envelope.Percussive(0.08f), 2800f, seed + 80, 1.2f)
            .Tone(0f, 0.08f, 320f, 180f, Waveform.Sine, Envelope.Percussive(0.05f), 0.4f)
            .Build($"concrete impact {seed}");

    /// <summary>
    /// The 600 Hz corner is the lowest of the impacts and gives the dull, wet thud.
    /// </summary>
    private static AudioClip MudHit(uint seed) =>
        new SoundSynth(0.22f)
            .Noise(0f, 0.22f, Envelope.Percussive(0.1f), 600f, seed + 90, 1.2f)
            .Tone(0f, 0.12f, 100f, 55f, Waveform.Sine, Envelope.Percussive(0.09f), 0.7f)
            .Build($"mud impact {seed}");

    /// <summary>
    /// The tone starts at 660, 700 or 740 Hz by seed and drops to 380 Hz.
    /// </summary>
    private static AudioClip RockHit(uint seed) =>
        new SoundSynth(0.25f)
            .Noise(0f, 0.25f, Envelope.Percussive(0.06f), 4200f, seed + 100)
            .Tone(0f, 0.1f, 620f + (seed * 40f), 380f, Waveform.Triangle, Envelope.Percussive(0.06f), 0.5f)
            .Build($"rock impact {seed}");

    /// <summary>
    /// Here the tone leads and outlasts the noise, giving a knock: it starts at 470, 500 or 530 Hz
    /// by seed and falls to 300 Hz.
    /// </summary>
    private static AudioClip WoodHit(uint seed) =>
        new SoundSynth(0.25f)
            .Tone(0f, 0.2f, 440f + (seed * 30f), 300f, Waveform.Triangle, Envelope.Percussive(0.08f), 0.8f)
            .Noise(0f, 0.15f, Envelope.Percussive(0.05f), 1600f, seed + 110, 0.8f)
            .Build($"wood impact {seed}");
}
