namespace Streetguard.Engine.Audio.Synth;

/// <summary>Filters for <see cref="Track.Noise"/>.</summary>
public enum NoiseFilter { None, LowPass, HighPass, BandPass }
