/*
 * Follows a mission's background loop from its start, through changes of the stored music volume,
 * to a failed mission. Each change is written to the preferences and followed by one frame before
 * the audible volume is read, so the loop must pick it up while the mission runs.
 */
using Streetguard.Content.Scenes;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>A mission's background loop under the music setting and the mission controller's muting.</summary>
public sealed class LevelMusicTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public LevelMusicTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(LevelSceneBuilder.Level1, 1)]
    [InlineData(LevelSceneBuilder.Level2, 2)]
    public void The_ambience_loop_follows_the_music_setting_and_the_end_of_the_mission_still_silences_it(string scene, int mode)
    {
        host.Runtime.Preferences.SetFloat("MusicPref", 0.35f);
        game.Open(scene, mode, level: 1, warmFrames: 2);
        var loop = GameController.Instance!.bgSound!;
        // Controller and audio manager must hold the same source, or muting one would leave the
        // other playing.
        Assert.Same(AudioManager._Instance!.adSource[2], loop);
        Assert.NotNull(loop.Clip);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.35f, loop.AudibleVolume, 4);

        // The main menu's slider writes the setting; the next frame the loop follows it.
        host.Runtime.Preferences.SetFloat("MusicPref", 0f);
        host.Step();
        Assert.Equal(0f, loop.AudibleVolume);
        host.Runtime.Preferences.SetFloat("MusicPref", 1f);
        host.Step();
        Assert.Equal(1f, loop.AudibleVolume, 4);

        // The setting is still 1 here, so the silence must come from the failure.
        GameController.Instance.OnFail();
        host.Step();
        Assert.Equal(0f, loop.AudibleVolume);
    }
}
