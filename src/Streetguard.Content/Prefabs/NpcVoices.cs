/*
 * Builds, in one constructor call, the captioned voice lines and the plain sound effects that a
 * scene's soldiers share. Each line goes through Make, which puts the samples of a bark from
 * KitSounds into a new clip named after the line, while the steps, rifle, reload and death sounds
 * use the KitSounds clips directly. The properties have no setters, so a set keeps the lines it
 * was built with. All gathers just the voiced lines, because the effects carry no caption text.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Audio.Synth;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Sounds;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The spoken lines of a scene's soldiers: each line is its own clip (a synthesised bark under the line's name) with
/// the words shown as its caption. Make one set per scene and hand it to every soldier built there, so the clips
/// are uploaded once.
/// </summary>
public sealed class NpcVoices
{
    public sealed record Line(AudioClip Clip, string Text);

    public NpcVoices()
    {
        Alerts = [Make("voice.enemy.alert.1", ClipNames.BarkEnemyShort, "Contact!"),
            Make("voice.enemy.alert.2", ClipNames.BarkEnemyMedium, "There he is, open fire!")];
        Taunts = [Make("voice.enemy.taunt.1", ClipNames.BarkEnemyMedium, "You can't hide forever!"),
            Make("voice.enemy.taunt.2", ClipNames.BarkEnemyLong, "Come out and fight!"),
            Make("voice.enemy.taunt.3", ClipNames.BarkEnemyShort, "Keep him pinned!")];
        Stay1 = Make("voice.companion.stay.1", ClipNames.BarkCompanionShort, "Holding here.");
        Stay2 = Make("voice.companion.stay.2", ClipNames.BarkCompanionMedium, "I'll keep this spot.");
        Follow1 = Make("voice.companion.follow.1", ClipNames.BarkCompanionMedium, "Right behind you.");
        Follow2 = Make("voice.companion.follow.2", ClipNames.BarkCompanionShort, "On your six.");
        MoveTo1 = Make("voice.companion.move.1", ClipNames.BarkCompanionShort, "Moving!");
        MoveTo2 = Make("voice.companion.move.2", ClipNames.BarkCompanionMedium, "On my way there.");
        Joke1 = Make("voice.companion.joke.1", ClipNames.BarkCompanionLong, "Stay, follow, stay... are we dancing, boss?");
        Joke2 = Make("voice.companion.joke.2", ClipNames.BarkCompanionLong, "Make up your mind, I'm getting dizzy.");
        Steps = [KitSounds.Get(ClipNames.StepConcrete1), KitSounds.Get(ClipNames.StepConcrete2),
            KitSounds.Get(ClipNames.StepConcrete3), KitSounds.Get(ClipNames.StepConcrete4)];
        Rifle = KitSounds.Get(ClipNames.GunRifle);
        Reload = KitSounds.Get(ClipNames.Reload);
        Death = KitSounds.Get(ClipNames.DeathGrunt);
    }

    public IReadOnlyList<Line> Alerts { get; }
    public IReadOnlyList<Line> Taunts { get; }
    public Line Stay1 { get; }
    public Line Stay2 { get; }
    public Line Follow1 { get; }
    public Line Follow2 { get; }
    public Line MoveTo1 { get; }
    public Line MoveTo2 { get; }
    public Line Joke1 { get; }
    public Line Joke2 { get; }
    /// <summary>
    /// Entries can be null: a step sound that KitSounds does not return still keeps its place in
    /// the list, so check an entry before playing it.
    /// </summary>
    public IReadOnlyList<AudioClip?> Steps { get; }
    public AudioClip? Rifle { get; }
    public AudioClip? Reload { get; }
    public AudioClip? Death { get; }

    /// <summary>Every line with a clip, for wiring captions.</summary>
    public IEnumerable<Line> All => Alerts.Concat(Taunts).Concat([Stay1, Stay2, Follow1, Follow2, MoveTo1, MoveTo2, Joke1, Joke2]);

    /// <summary>
    /// Several lines share a bark (BarkCompanionShort serves stay.1, follow.2 and move.1), so the
    /// name is what tells their clips apart; keep it unique.
    /// </summary>
    private static Line Make(string name, string bark, string text)
    {
        var synth = KitSounds.Get(bark);
        // A missing bark gives a clip with no samples instead of null, so the line and its caption
        // text still exist and Clip needs no null check.
        var clip = synth == null ? new AudioClip(name, [], ClipSynth.SampleRate) : new AudioClip(name, synth.Samples, synth.SampleRate);
        return new Line(clip, text);
    }
}
