/*
 * Synthesises the short one-shot sounds of the interface, the bomb's beep and the stingers that
 * end a mission. Each maker opens a Track of fixed length, writes tones and noise bursts at times
 * in seconds, and lets Finish name the clip and set its peak level. The lengths leave room for the
 * last note, so moving or lengthening a note may call for a longer Track. Pluck is the shared note
 * voice, used by the success stinger and by the menu music's arpeggio.
 */
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Game.Sounds;

// Interface blips, ticks, the bomb beep and the two mission stingers.
public static partial class GameClips
{
    private static SynthClip UiClick(uint seed)
    {
        var t = new Track(0.07f, seed);
        t.Noise(0, 0.003f, NoiseFilter.HighPass, 3000, 0.7f, 0.0002f, 0.0008f, 0.5f);
        t.Tone(0, 0.06f, Waveform.Sine, 1500, 1100, 0.001f, 0.012f, 1.0f);
        return t.Finish(ClipNames.UiClick, 0.6f);
    }

    private static SynthClip UiTab(uint seed)
    {
        var t = new Track(0.12f, seed);
        t.Tone(0, 0.05f, Waveform.Triangle, 900, 900, 0.002f, 0.018f, 0.8f);
        // Starts while the first tone still sounds, at 1.5 times its frequency, so the tab blip
        // rises by a fifth.
        t.Tone(0.035f, 0.08f, Waveform.Triangle, 1350, 1350, 0.002f, 0.022f, 1.0f);
        return t.Finish(ClipNames.UiTab, 0.55f);
    }

    private static SynthClip Typewriter(uint seed)
    {
        var t = new Track(0.06f, seed);
        t.Noise(0, 0.004f, NoiseFilter.HighPass, 4000, 0.7f, 0.0002f, 0.0012f, 0.8f);
        t.Noise(0, 0.04f, NoiseFilter.BandPass, 3500, 6f, 0.0003f, 0.008f, 1.6f);
        t.Noise(0.001f, 0.05f, NoiseFilter.BandPass, 420, 2f, 0.001f, 0.012f, 1.2f);             // the carriage thunk
        return t.Finish(ClipNames.Typewriter, 0.5f);
    }

    private static SynthClip Coin(uint seed)
    {
        var t = new Track(0.16f, seed);
        // Inharmonic partials of a small struck disc.
        t.Tone(0, 0.15f, Waveform.Sine, 2200, 2200, 0.0005f, 0.05f, 1.0f);
        // Higher partials are quieter and die sooner, as in struck metal. The top one lies at
        // 11,880 Hz, so SampleRate has to stay above twice that to render it.
        t.Tone(0, 0.1f, Waveform.Sine, 2200 * 2.76f, 2200 * 2.76f, 0.0005f, 0.025f, 0.5f);
        t.Tone(0, 0.06f, Waveform.Sine, 2200 * 5.4f, 2200 * 5.4f, 0.0005f, 0.012f, 0.25f);
        return t.Finish(ClipNames.Coin, 0.5f);
    }

    private static SynthClip BombBeep(uint seed)
    {
        var t = new Track(0.16f, seed);
        // With a decay of 10 s the 0.11 s beep keeps its level to the end instead of fading like
        // the other blips.
        t.Tone(0, 0.11f, Waveform.Square, 2400, 2400, 0.003f, 10f, 1.0f, lowPass: 6000);
        return t.Finish(ClipNames.BombBeep, 0.5f);
    }

    /// <summary>A plucked bell-like note: triangle plus a quieter sine an octave up.</summary>
    private static void Pluck(Track t, float start, float length, float midi, float level, float decay)
    {
        // The upper sine fades twice as fast as the triangle, so the note starts bright and turns
        // mellow.
        float f = Track.Midi(midi);
        t.Tone(start, length, Waveform.Triangle, f, f, 0.004f, decay, level, vibratoHz: 5.5f, vibratoDepth: 0.002f);
        t.Tone(start, length, Waveform.Sine, f * 2, f * 2, 0.002f, decay * 0.5f, level * 0.35f);
    }

    private static SynthClip LevelComplete(uint seed)
    {
        var t = new Track(1.7f, seed);
        float[] rising = [72, 76, 79, 84];                                                        // C5 E5 G5 C6
        for (int i = 0; i < rising.Length; i++)
        {
            bool last = i == rising.Length - 1;
            // Notes start 0.11 s apart. The last one starts at 0.33 s, together with the chord
            // below, and ends at 1.68 s, just inside the 1.7 s track.
            Pluck(t, i * 0.11f, last ? 1.35f : 0.3f, rising[i], 0.8f, last ? 0.45f : 0.12f);
        }
        foreach (float note in new float[] { 60, 64, 67 })                                        // C major under the top note
            t.Tone(0.33f, 1.3f, Waveform.Saw, Track.Midi(note), Track.Midi(note), 0.08f, 0.5f, 0.16f, lowPass: 1800);
        return t.Finish(ClipNames.LevelComplete, 0.8f);
    }

    private static SynthClip LevelFailed(uint seed)
    {
        var t = new Track(2.1f, seed);
        float[] falling = [67, 63, 60];                                                           // G4 Eb4 C4
        for (int i = 0; i < falling.Length; i++)
        {
            float f = Track.Midi(falling[i]);
            t.Tone(i * 0.26f, 0.5f, Waveform.Saw, f, f, 0.01f, 0.22f, 0.7f, lowPass: 1400, vibratoHz: 5, vibratoDepth: 0.004f);
        }
        float low = Track.Midi(48);                                                               // C3, sagging flat
        // Begins at 0.78 s, one step of 0.26 s after the third note. The factor 0.94 sags by about
        // a semitone, while the bed above sinks only 3 %, so the two drift out of tune.
        t.Tone(0.78f, 1.3f, Waveform.Saw, low, low * 0.94f, 0.02f, 0.45f, 0.9f, lowPass: 900);
        foreach (float note in new float[] { 48, 51, 55 })                                        // C minor bed
            t.Tone(0.78f, 1.3f, Waveform.Triangle, Track.Midi(note + 12), Track.Midi(note + 12) * 0.97f, 0.1f, 0.5f, 0.2f);
        return t.Finish(ClipNames.LevelFailed, 0.8f);
    }
}
