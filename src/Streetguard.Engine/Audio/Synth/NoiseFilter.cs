namespace Streetguard.Engine.Audio.Synth;

/// <summary>Filters for <see cref="Track.Noise"/>.</summary>
internal enum NoiseFilter { None, LowPass, HighPass, BandPass }
