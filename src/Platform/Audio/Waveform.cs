/*
 * Picks the formula SoundSynth.Wave applies to a cycle; a value outside the four gives a sine.
 */
namespace Sectorfall.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
