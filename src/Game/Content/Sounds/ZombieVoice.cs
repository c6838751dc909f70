using Sectorfall.Platform.Audio;

namespace Sectorfall.Game.Content.Sounds;

/// <summary>
/// One kind of zombie utterance as synthesis settings: its length, where its buzzing voice starts and ends relative
/// to the kind's pitch, how hoarse it is (the breath noise's corner and gain), its tremble, and how many variants a
/// kind gets.
/// </summary>
public sealed record ZombieVoice(string Name, float Seconds, float FromHz, float ToHz, float BreathHz, float Breath, float Tremble, int Variants)
{
    public AudioClip Make(float pitch, uint seed)
    {
        var from = FromHz * pitch * (1f + (seed % 3 * 0.06f));
        var to = ToHz * pitch;
        var voice = new Envelope(Seconds * 0.15f, Seconds * 0.25f, 0.7f, Seconds * 0.35f);
        return new SoundSynth(Seconds)
            .Tone(0f, Seconds, from, to, Waveform.Saw, voice, 0.55f, Tremble)
            .Tone(0f, Seconds, from * 1.5f, to * 1.4f, Waveform.Triangle, voice, 0.25f, Tremble * 1.3f)
            .Noise(0f, Seconds, voice, BreathHz, seed * 7919u, Breath)
            .Build($"{Name}{seed}");
    }
}
