/*
 * Tests the sound service: how its sources follow the volume settings, which source plays which
 * clip, and what happens when parts are missing. Build makes the service with its own source and
 * up to three child sources; Start loads it as a scene and runs one frame, so the stored volumes
 * are already in force when a test goes on. Preferences meant for that first frame are therefore
 * set before Start. Plays are read back from the host's audio record, and each volume change needs
 * a further Step before it shows.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.State;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Differs from the 0.5 used as sound setting below, so the recorded volume tells which source
    /// played a clip.
    /// </summary>
    private const float OwnVolume = 0.8f;

    /// <summary>A service whose own source and sources 0 to 2 each sit on their own object.</summary>
    private static AudioManager Build(bool withClips = true, bool withSource0 = true)
    {
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioSource>().Volume = OwnVolume;
        var am = go.AddComponent<AudioManager>();
        for (int i = 0; i < 3; i++)
        {
            // Leaves slot 0 null while sources 1 and 2 keep their places.
            if (i == 0 && !withSource0) continue;
            var child = new GameObject("Source" + i);
            child.Transform.SetParent(go.Transform);
            am.adSource[i] = child.AddComponent<AudioSource>();
        }
        if (withClips)
        {
            // Each test clip carries the name of its field, so the play record shows which field
            // was used.
            am.ButtonClick = TestClips.Make("ButtonClick");
            am.ButtonClick1 = TestClips.Make("ButtonClick1");
            am.LevelFialSound = TestClips.Make("LevelFialSound");
            am.LevelCompleteSound = TestClips.Make("LevelCompleteSound");
            am.textSound = TestClips.Make("textSound");
            am.enemyDiedSound = TestClips.Make("enemyDiedSound");
            am.coinCountSound = TestClips.Make("coinCountSound");
            am.goGOGo = TestClips.Make("goGOGo");
            am.enemyWin = TestClips.Make("enemyWin");
        }
        return am;
    }

    private static AudioManager Start(GameHost game, bool withClips = true, bool withSource0 = true)
    {
        AudioManager? am = null;
        // The service is built inside the scene's callback and handed out through the captured
        // variable.
        game.Load("Sounds", () => am = Build(withClips, withSource0));
        // Runs the service's first frame, which brings the volumes of sources 0 and 1 to their
        // settings.
        game.Step();
        return am!;
    }

    [Fact]
    public void Sources_0_and_1_follow_the_stored_volumes_every_frame_and_source_2_keeps_what_was_written()
    {
        using var game = new GameHost();
        game.Prefs.SetFloat("SoundPref", 0.4f);
        game.Prefs.SetFloat("MusicPref", 0.6f);
        var am = Start(game);
        Assert.Equal(0.4f, am.adSource[0]!.Volume);
        Assert.Equal(0.6f, am.adSource[1]!.Volume);

        // Overwrites all three alike, so the next frame shows which ones the service sets again.
        foreach (var s in am.adSource) s!.Volume = 0.9f;
        game.Step();
        Assert.Equal(0.4f, am.adSource[0]!.Volume);
        Assert.Equal(0.6f, am.adSource[1]!.Volume);
        Assert.Equal(0.9f, am.adSource[2]!.Volume);

        // A setting changed while the scene runs must arrive by the next frame, without a reload.
        game.Prefs.SetFloat("MusicPref", 0.2f);
        game.Step();
        Assert.Equal(0.2f, am.adSource[1]!.Volume);
    }

    [Theory]
    [InlineData(true, 0.25f, 0.25f)]   // a level's loop: its own volume times the music setting
    [InlineData(false, 0.25f, 1f)]     // elsewhere the third source is the controller's alone
    public void Source_2_follows_the_music_setting_through_its_gain_only_where_the_scene_asks(bool follows, float music, float heard)
    {
        using var game = new GameHost();
        game.Prefs.SetFloat("MusicPref", music);
        var am = Start(game);
        // Set only after the first frame, so the Step below is needed before the gain can be
        // checked.
        am.thirdFollowsMusic = follows;
        var loop = am.adSource[2]!;
        game.Step();
        Assert.Equal(1f, loop.Volume); // the volume is still what its owner wrote
        // What is heard is volume times gain: 1 · 0.25 where the source follows the music, 1 · 1
        // where it does not.
        Assert.Equal(heard, loop.AudibleVolume, 4);

        // The controller's muting holds under any setting, and its own volume comes back under the setting.
        loop.Volume = 0f;
        // A frame has to pass to show that the service does not lift the muted volume again.
        game.Step();
        Assert.Equal(0f, loop.AudibleVolume);
        loop.Volume = 0.5f;
        game.Prefs.SetFloat("MusicPref", 0.8f);
        game.Step();
        // Following gives 0.5 · 0.8 = 0.4; otherwise the owner's 0.5 is heard unchanged.
        Assert.Equal(follows ? 0.4f : 0.5f, loop.AudibleVolume, 4);
    }

    [Fact]
    public void Absent_volume_preferences_read_as_full_volume()
    {
        using var game = new GameHost();
        var am = Start(game);
        // Turned down first, so the full volume found later must have been set by the service and
        // not left from creation.
        am.adSource[0]!.Volume = 0.1f;
        am.adSource[1]!.Volume = 0.1f;
        game.Step();
        Assert.Equal(1f, am.adSource[0]!.Volume);
        Assert.Equal(1f, am.adSource[1]!.Volume);
    }

    /// <summary>
    /// A new operation needs a row here; the test without clips takes its names from the same
    /// table.
    /// </summary>
    public static TheoryData<string, string, bool> Operations => new()
    {
        // operation, clip, played on source 0 (else on the service's own source)
        { nameof(AudioManager.buttonSound), "ButtonClick", true },
        { nameof(AudioManager.buttonSound1), "ButtonClick1", true },
        { nameof(AudioManager.OnCashCount), "coinCountSound", false },
        { nameof(AudioManager.OnGoSound), "goGOGo", false },
        { nameof(AudioManager.OnEnemyWin), "enemyWin", false },
        { nameof(AudioManager.levelFailSound), "LevelFialSound", false },
        { nameof(AudioManager.levelCompleteSound), "LevelCompleteSound", false },
        { nameof(AudioManager.txtWriteeSound), "textSound", false },
        { nameof(AudioManager.EnemyDeath), "enemyDiedSound", false },
    };

    /// <summary>
    /// Finds the method by its public name and calls it without arguments, so an operation must be
    /// public, not overloaded and free of parameters. An exception inside it comes out of Invoke
    /// and fails the test.
    /// </summary>
    private static void Call(AudioManager am, string operation) =>
        typeof(AudioManager).GetMethod(operation)!.Invoke(am, null);

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_clip_once_on_its_source(string operation, string clip, bool onSource0)
    {
        using var game = new GameHost();
        game.Prefs.SetFloat("SoundPref", 0.5f);
        var am = Start(game);
        Call(am, operation);
        // Single fails on no play as well as on two.
        var played = Assert.Single(game.Host.Audio.Played);
        Assert.Equal(clip, played.ClipName);
        // Source 0 has taken the sound setting of 0.5 in its first frame, while the service's own
        // source keeps 0.8.
        Assert.Equal(onSource0 ? 0.5f : OwnVolume, played.Volume);
    }

    public static TheoryData<string> OperationNames()
    {
        var names = new TheoryData<string>();
        // Takes only the first column, since the test without clips needs neither clip nor source.
        foreach (var row in Operations) names.Add((string)row[0]);
        return names;
    }

    [Theory]
    [MemberData(nameof(OperationNames))]
    public void An_operation_without_its_clip_plays_nothing_and_raises_nothing(string operation)
    {
        using var game = new GameHost();
        var am = Start(game, withClips: false);
        Call(am, operation);
        // One more frame, so that an error raised after the call is counted too.
        game.Step();
        Assert.Empty(game.Host.Audio.Played);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Theory]
    [InlineData(nameof(AudioManager.buttonSound))]
    [InlineData(nameof(AudioManager.buttonSound1))]
    public void Clicks_are_skipped_when_source_0_is_missing(string operation)
    {
        using var game = new GameHost();
        // The clips are present here, so only the missing source can keep the click from playing.
        var am = Start(game, withSource0: false);
        Call(am, operation);
        game.Step();
        Assert.Empty(game.Host.Audio.Played);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void The_next_scenes_service_takes_over_the_instance_on_its_first_frame()
    {
        using var game = new GameHost();
        var first = Start(game);
        Assert.Same(first, AudioManager._Instance);

        AudioManager? second = null;
        // Registers the scene's builder under a name; second stays null until that builder runs.
        game.Register("Next", () => second = Build());
        game.Runtime.Scenes.LoadScene("Next");
        game.Step(); // the swap happens at the end of this frame
        game.Step(); // the new service's first frame
        Assert.True(first.IsDestroyed);
        // The static instance must point to the new service; a reference left on the first would
        // lead callers to a destroyed object.
        Assert.Same(second, AudioManager._Instance);
    }
}
