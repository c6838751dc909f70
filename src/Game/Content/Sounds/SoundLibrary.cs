using Sectorfall.Platform.Audio;

namespace Sectorfall.Game.Content.Sounds;

/// <summary>The game's stock sounds, synthesised on demand. Vary the seed for variants of the same sound.</summary>
public static class SoundLibrary
{
    public static AudioClip Gunshot(uint seed = 1) =>
        new SoundSynth(0.45f)
            .Noise(0f, 0.45f, Envelope.Percussive(0.3f), 5000f, seed)
            .Noise(0f, 0.3f, Envelope.Percussive(0.2f), 600f, seed + 7, 1.5f)
            .Tone(0f, 0.18f, 140f, 45f, Waveform.Sine, Envelope.Percussive(0.16f), 0.8f)
            .Build($"gunshot{seed}");

    public static AudioClip Impact(uint seed = 1) =>
        new SoundSynth(0.2f)
            .Noise(0f, 0.2f, Envelope.Percussive(0.12f), 1800f, seed)
            .Tone(0f, 0.12f, 200f, 70f, Waveform.Sine, Envelope.Percussive(0.1f), 0.7f)
            .Build($"impact{seed}");

    public static AudioClip Explosion(uint seed = 1) =>
        new SoundSynth(1.6f)
            .Noise(0f, 1.6f, new Envelope(0.005f, 1.2f, 0f, 0.3f), 900f, seed, 1.4f)
            .Noise(0f, 0.4f, Envelope.Percussive(0.35f), 4000f, seed + 3, 0.5f)
            .Tone(0f, 0.8f, 70f, 28f, Waveform.Sine, Envelope.Percussive(0.7f))
            .Build($"explosion{seed}");

    /// <summary>A wet burst of flesh: a soft low thud under a spatter.</summary>
    public static AudioClip FleshBurst(uint seed = 1) =>
        new SoundSynth(0.5f)
            .Noise(0f, 0.5f, new Envelope(0.003f, 0.25f, 0.15f, 0.2f), 1100f, seed, 1.2f)
            .Noise(0.04f, 0.3f, Envelope.Percussive(0.2f), 3500f, seed + 5, 0.4f)
            .Tone(0f, 0.22f, 110f, 40f, Waveform.Sine, Envelope.Percussive(0.2f), 0.9f)
            .Build($"fleshburst{seed}");

    /// <summary>
    /// The roar and crackle of a body in flames, two seconds that loop: a low rumbling roar with sharp pops in it.
    /// </summary>
    public static AudioClip FireCrackle(uint seed = 1)
    {
        const float Seconds = 2f;
        var synth = new SoundSynth(Seconds).Noise(0f, Seconds, new Envelope(0f, 0f, 1f, 0f), 350f, seed, 0.8f);
        for (var i = 0; i < 26; i++)
        {
            // Spread without a pattern the ear picks up: steps of the golden ratio round the loop.
            var at = ((i + seed) * 0.618034f % 1f) * (Seconds - 0.05f);
            synth.Noise(at, 0.04f, Envelope.Percussive(0.02f), 5000f, seed + 20 + (uint)i, 0.9f);
        }

        return synth.Build($"fire{seed}");
    }

    /// <summary>A zombie's moan: a low buzzing voice that sags in pitch, with breath.</summary>
    public static AudioClip Groan(uint seed = 1)
    {
        var pitch = 80f + (seed % 5 * 9f);
        return new SoundSynth(1.3f)
            .Tone(0f, 1.3f, pitch, pitch * 0.75f, Waveform.Saw, new Envelope(0.2f, 0.3f, 0.7f, 0.45f), 0.5f, 0.04f)
            .Tone(0f, 1.3f, pitch * 1.5f, pitch * 1.1f, Waveform.Triangle, new Envelope(0.25f, 0.3f, 0.6f, 0.45f), 0.3f, 0.05f)
            .Noise(0f, 1.3f, new Envelope(0.3f, 0.3f, 0.5f, 0.4f), 700f, seed, 0.6f)
            .Build($"groan{seed}");
    }

    /// <summary>A player's grunt of pain: a short, hoarse voice that drops, with a hiss of breath.</summary>
    public static AudioClip Pain(uint seed = 1)
    {
        var pitch = 150f + (seed % 4 * 14f);
        return new SoundSynth(0.32f)
            .Tone(0f, 0.32f, pitch * 1.3f, pitch * 0.8f, Waveform.Saw, new Envelope(0.01f, 0.08f, 0.6f, 0.15f), 0.6f, 0.03f)
            .Tone(0f, 0.3f, pitch * 2f, pitch * 1.3f, Waveform.Triangle, new Envelope(0.01f, 0.08f, 0.5f, 0.15f), 0.3f)
            .Noise(0f, 0.32f, Envelope.Percussive(0.28f), 2400f, seed, 0.7f)
            .Build($"pain{seed}");
    }

    /// <summary>A player's dying cry: a long falling voice that fades to a breath.</summary>
    public static AudioClip DeathCry(uint seed = 1)
    {
        var pitch = 170f + (seed % 3 * 12f);
        return new SoundSynth(1.2f)
            .Tone(0f, 1.1f, pitch * 1.4f, pitch * 0.5f, Waveform.Saw, new Envelope(0.02f, 0.3f, 0.6f, 0.5f), 0.6f, 0.05f)
            .Tone(0f, 1.1f, pitch * 2.1f, pitch * 0.8f, Waveform.Triangle, new Envelope(0.02f, 0.3f, 0.5f, 0.5f), 0.25f, 0.06f)
            .Noise(0f, 1.2f, new Envelope(0.05f, 0.4f, 0.4f, 0.6f), 1500f, seed + 11, 0.5f)
            .Build($"deathcry{seed}");
    }

    public static AudioClip Footstep(uint seed = 1) =>
        new SoundSynth(0.12f)
            .Noise(0f, 0.12f, Envelope.Percussive(0.07f), 900f, seed)
            .Tone(0f, 0.06f, 110f, 60f, Waveform.Sine, Envelope.Percussive(0.05f), 0.5f)
            .Build($"footstep{seed}");

    /// <summary>A short interface blip.</summary>
    public static AudioClip Click() =>
        new SoundSynth(0.06f)
            .Tone(0f, 0.06f, 1400f, 900f, Waveform.Triangle, Envelope.Percussive(0.05f))
            .Build("click");

    /// <summary>
    /// A short bright fanfare for a won level: a rising major arpeggio over a held chord. Seed 0 and 1 are the two the
    /// display picks from (other seeds transpose it).
    /// </summary>
    public static AudioClip WinJingle(uint seed = 0)
    {
        var root = 261.63f * MathF.Pow(2f, (seed % 3) * 2f / 12f);
        var synth = new SoundSynth(2.2f);
        ReadOnlySpan<float> steps = seed % 2 == 0 ? [1f, 1.26f, 1.5f, 2f] : [1f, 1.5f, 1.26f, 2f];
        for (var i = 0; i < steps.Length; i++)
        {
            synth.Tone(i * 0.16f, 0.3f, root * steps[i], root * steps[i], Waveform.Square, new Envelope(0.01f, 0.12f, 0.5f, 0.1f), 0.28f);
        }

        foreach (var ratio in (ReadOnlySpan<float>)[2f, 2.52f, 3f])
        {
            synth.Tone(0.64f, 1.5f, root * ratio, root * ratio, Waveform.Triangle, new Envelope(0.02f, 0.3f, 0.6f, 0.8f), 0.3f, 0.006f);
        }

        return synth.Build($"win{seed}");
    }

    /// <summary>A slow falling minor phrase for a lost level, ending on a low held note. Seeds as for <see cref="WinJingle"/>.</summary>
    public static AudioClip FailJingle(uint seed = 0)
    {
        var root = 220f * MathF.Pow(2f, -(seed % 3f) / 12f);
        var synth = new SoundSynth(2.6f);
        ReadOnlySpan<float> steps = seed % 2 == 0 ? [1.5f, 1.19f, 1.06f, 1f] : [1.19f, 1.12f, 1.06f, 0.75f];
        for (var i = 0; i < steps.Length; i++)
        {
            var at = i * 0.38f;
            var hz = root * steps[i];
            var last = i == steps.Length - 1;
            synth.Tone(at, last ? 1.3f : 0.45f, hz, last ? hz * 0.97f : hz, Waveform.Saw, new Envelope(0.02f, 0.2f, 0.5f, last ? 0.9f : 0.15f), 0.3f, last ? 0.01f : 0f);
        }

        synth.Tone(1.14f, 1.4f, root / 2f, root / 2.05f, Waveform.Sine, new Envelope(0.05f, 0.4f, 0.6f, 0.9f), 0.6f);
        return synth.Build($"fail{seed}");
    }

    /// <summary>A two-tone siren pulse for the restricted-area alarm, about one second long.</summary>
    public static AudioClip Alarm() =>
        new SoundSynth(1f)
            .Tone(0f, 0.45f, 880f, 880f, Waveform.Square, new Envelope(0.01f, 0.05f, 0.8f, 0.05f), 0.35f)
            .Tone(0.5f, 0.45f, 660f, 660f, Waveform.Square, new Envelope(0.01f, 0.05f, 0.8f, 0.05f), 0.35f)
            .Build("alarm");

    /// <summary>
    /// A loopable bar-based track at <paramref name="beatsPerMinute"/>: kick, hats, a saw bass line and a minor pad.
    /// The seed picks the bass pattern's root progression.
    /// </summary>
    public static AudioClip MusicLoop(uint seed = 1, int bars = 4, float beatsPerMinute = 100f)
    {
        var beat = 60f / beatsPerMinute;
        var synth = new SoundSynth(bars * 4 * beat);
        float[][] progressions =
        [
            [55f, 43.65f, 49f, 41.2f],
            [55f, 65.41f, 49f, 61.74f],
            [46.25f, 55f, 41.2f, 49f],
        ];
        var roots = progressions[seed % (uint)progressions.Length];
        for (var bar = 0; bar < bars; bar++)
        {
            var root = roots[bar % roots.Length];
            var barStart = bar * 4 * beat;
            foreach (var ratio in (ReadOnlySpan<float>)[4f, 4.76f, 6f])
            {
                synth.Tone(barStart, 4 * beat, root * ratio, root * ratio, Waveform.Triangle, new Envelope(0.4f, 0.5f, 0.6f, 0.5f), 0.12f, 0.004f);
            }

            for (var step = 0; step < 8; step++)
            {
                var at = barStart + (step * beat / 2f);
                var octave = step % 4 == 3 ? 2f : 1f;
                synth.Tone(at, beat / 2f, root * octave, root * octave, Waveform.Saw, new Envelope(0.005f, 0.2f, 0.4f, 0.05f), 0.35f);
                synth.Noise(at, 0.05f, Envelope.Percussive(0.04f), 8000f, (uint)(bar * 8 + step + 1), 0.25f);
            }

            for (var kick = 0; kick < 4; kick++)
            {
                synth.Tone(barStart + (kick * beat), 0.25f, 130f, 40f, Waveform.Sine, Envelope.Percussive(0.22f), 0.9f);
            }
        }

        return synth.Build($"music{seed}");
    }
}
