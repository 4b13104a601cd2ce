using System.Diagnostics.CodeAnalysis;

namespace Streetguard.Engine.Audio.Synth;

/// <summary>
/// Builds every sound of the game from code: mono 16-bit PCM at 44.1 kHz, the same samples on every run and machine
/// (each clip's noise is seeded from its name). CPU only, so it works without an audio device. Loops (ambience, music)
/// are rendered so their end runs on into their start.
/// </summary>
public static partial class ClipSynth
{
    /// <summary>Sample rate of every clip.</summary>
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, Func<uint, SynthClip>> Catalogue =
        new(StringComparer.OrdinalIgnoreCase)
        {
            [ClipNames.GunPistol] = s => Gunshot(ClipNames.GunPistol, s, Guns.Pistol),
            [ClipNames.GunRifle] = s => Gunshot(ClipNames.GunRifle, s, Guns.Rifle),
            [ClipNames.GunSmg] = s => Gunshot(ClipNames.GunSmg, s, Guns.Smg),
            [ClipNames.GunShotgun] = s => Gunshot(ClipNames.GunShotgun, s, Guns.Shotgun),
            [ClipNames.GunSniper] = s => Gunshot(ClipNames.GunSniper, s, Guns.Sniper),
            [ClipNames.GunSilenced] = s => Gunshot(ClipNames.GunSilenced, s, Guns.Silenced),
            [ClipNames.Reload] = Reload,
            [ClipNames.EmptyClick] = EmptyClick,
            [ClipNames.KnifeSwing] = KnifeSwing,
            [ClipNames.StepConcrete1] = s => Footstep(ClipNames.StepConcrete1, s, 0),
            [ClipNames.StepConcrete2] = s => Footstep(ClipNames.StepConcrete2, s, 1),
            [ClipNames.StepConcrete3] = s => Footstep(ClipNames.StepConcrete3, s, 2),
            [ClipNames.StepConcrete4] = s => Footstep(ClipNames.StepConcrete4, s, 3),
            [ClipNames.BulletImpact] = BulletImpact,
            [ClipNames.BodyHit] = BodyHit,
            [ClipNames.UiClick] = UiClick,
            [ClipNames.UiTab] = UiTab,
            [ClipNames.Typewriter] = Typewriter,
            [ClipNames.Coin] = Coin,
            [ClipNames.BombBeep] = BombBeep,
            [ClipNames.LevelComplete] = LevelComplete,
            [ClipNames.LevelFailed] = LevelFailed,
            [ClipNames.GoCall] = GoCall,
            [ClipNames.DeathGrunt] = DeathGrunt,
            [ClipNames.BarkCompanionShort] = s => Bark(ClipNames.BarkCompanionShort, s, Speaker.Companion, 1),
            [ClipNames.BarkCompanionMedium] = s => Bark(ClipNames.BarkCompanionMedium, s, Speaker.Companion, 3),
            [ClipNames.BarkCompanionLong] = s => Bark(ClipNames.BarkCompanionLong, s, Speaker.Companion, 5),
            [ClipNames.BarkEnemyShort] = s => Bark(ClipNames.BarkEnemyShort, s, Speaker.Enemy, 1),
            [ClipNames.BarkEnemyMedium] = s => Bark(ClipNames.BarkEnemyMedium, s, Speaker.Enemy, 3),
            [ClipNames.BarkEnemyLong] = s => Bark(ClipNames.BarkEnemyLong, s, Speaker.Enemy, 5),
            [ClipNames.AmbientCity] = AmbientCity,
            [ClipNames.AmbientNight] = AmbientNight,
            [ClipNames.MenuMusic] = MenuMusic,
        };

    /// <summary>Every name <see cref="Build"/> accepts, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Catalogue.Keys.ToArray();

    /// <summary>
    /// Builds the named clip (case-insensitive). On an unknown or empty name returns false, a null clip and a message
    /// naming the problem; it never throws.
    /// </summary>
    public static bool TryBuild(string? name, [NotNullWhen(true)] out SynthClip? clip, out string? error)
    {
        clip = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "ClipSynth: no clip name given.";
            return false;
        }
        if (!Catalogue.TryGetValue(name, out var make))
        {
            error = $"ClipSynth: unknown clip \"{name}\"; known clips: {string.Join(", ", Names)}.";
            return false;
        }
        clip = make(SynthRandom.SeedOf(name.ToLowerInvariant()));
        error = null;
        return true;
    }

    /// <summary>Builds the named clip, or returns null for an unknown name (use <see cref="TryBuild"/> for the reason).</summary>
    public static SynthClip? Build(string? name) => TryBuild(name, out var clip, out _) ? clip : null;

    /// <summary>
    /// Builds every clip of the catalogue, in <see cref="Names"/> order. Clips are independent, so they are built in
    /// parallel; each has its own seeded generator, so the result does not depend on the order they finish in.
    /// </summary>
    public static IReadOnlyList<SynthClip> BuildAll()
    {
        var clips = new SynthClip[Names.Count];
        Parallel.For(0, clips.Length, i => clips[i] = Build(Names[i])!);
        return clips;
    }
}
