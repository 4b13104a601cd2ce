using System.Diagnostics.CodeAnalysis;
using Streetguard.Engine.Audio.Synth;

namespace Streetguard.Game.Sounds;

/// <summary>
/// Every sound of the game, made from code on the engine's synthesiser: weapons, impacts and footsteps, voices,
/// ambience and music, interface blips and stingers. <see cref="Register"/> hands each builder to
/// <see cref="ClipSynth"/>; the lookups here register first, so game code never meets an empty catalogue.
/// Loops (ambience, music) are rendered so their end runs on into their start.
/// </summary>
public static partial class GameClips
{
    private const int SampleRate = ClipSynth.SampleRate;

    private static readonly (string Name, Func<uint, SynthClip> Build)[] Catalogue =
    [
        (ClipNames.GunPistol, s => Gunshot(ClipNames.GunPistol, s, Guns.Pistol)),
        (ClipNames.GunRifle, s => Gunshot(ClipNames.GunRifle, s, Guns.Rifle)),
        (ClipNames.GunSmg, s => Gunshot(ClipNames.GunSmg, s, Guns.Smg)),
        (ClipNames.GunShotgun, s => Gunshot(ClipNames.GunShotgun, s, Guns.Shotgun)),
        (ClipNames.GunSniper, s => Gunshot(ClipNames.GunSniper, s, Guns.Sniper)),
        (ClipNames.GunSilenced, s => Gunshot(ClipNames.GunSilenced, s, Guns.Silenced)),
        (ClipNames.Reload, Reload),
        (ClipNames.EmptyClick, EmptyClick),
        (ClipNames.KnifeSwing, KnifeSwing),
        (ClipNames.StepConcrete1, s => Footstep(ClipNames.StepConcrete1, s, 0)),
        (ClipNames.StepConcrete2, s => Footstep(ClipNames.StepConcrete2, s, 1)),
        (ClipNames.StepConcrete3, s => Footstep(ClipNames.StepConcrete3, s, 2)),
        (ClipNames.StepConcrete4, s => Footstep(ClipNames.StepConcrete4, s, 3)),
        (ClipNames.BulletImpact, BulletImpact),
        (ClipNames.BodyHit, BodyHit),
        (ClipNames.UiClick, UiClick),
        (ClipNames.UiTab, UiTab),
        (ClipNames.Typewriter, Typewriter),
        (ClipNames.Coin, Coin),
        (ClipNames.BombBeep, BombBeep),
        (ClipNames.LevelComplete, LevelComplete),
        (ClipNames.LevelFailed, LevelFailed),
        (ClipNames.GoCall, GoCall),
        (ClipNames.DeathGrunt, DeathGrunt),
        (ClipNames.BarkCompanionShort, s => Bark(ClipNames.BarkCompanionShort, s, Speaker.Companion, 1)),
        (ClipNames.BarkCompanionMedium, s => Bark(ClipNames.BarkCompanionMedium, s, Speaker.Companion, 3)),
        (ClipNames.BarkCompanionLong, s => Bark(ClipNames.BarkCompanionLong, s, Speaker.Companion, 5)),
        (ClipNames.BarkEnemyShort, s => Bark(ClipNames.BarkEnemyShort, s, Speaker.Enemy, 1)),
        (ClipNames.BarkEnemyMedium, s => Bark(ClipNames.BarkEnemyMedium, s, Speaker.Enemy, 3)),
        (ClipNames.BarkEnemyLong, s => Bark(ClipNames.BarkEnemyLong, s, Speaker.Enemy, 5)),
        (ClipNames.AmbientCity, AmbientCity),
        (ClipNames.AmbientNight, AmbientNight),
        (ClipNames.MenuMusic, MenuMusic),
    ];

    private static readonly Lazy<bool> registered = new(() =>
    {
        foreach (var (name, build) in Catalogue) ClipSynth.Register(name, build);
        return true;
    });

    /// <summary>Registers every clip of the game with <see cref="ClipSynth"/>, once per process. Start-up calls it.</summary>
    public static void Register() => _ = registered.Value;

    /// <summary>Every clip name of the game, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Catalogue.Select(c => c.Name).ToArray();

    /// <summary><see cref="ClipSynth.TryBuild"/>, with the game's clips registered.</summary>
    public static bool TryBuild(string? name, [NotNullWhen(true)] out SynthClip? clip, out string? error)
    {
        Register();
        return ClipSynth.TryBuild(name, out clip, out error);
    }
}
