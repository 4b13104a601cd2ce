namespace Streetguard.Engine.Audio.Synth;

/// <summary>Oscillator shapes for <see cref="Track.Tone"/>.</summary>
public enum Waveform { Sine, Triangle, Saw, Square }
