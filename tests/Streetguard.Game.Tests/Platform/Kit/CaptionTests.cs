/*
 * Checks that a spoken voice clip appears as a caption line and that it goes away again.
 * VoiceCaptions pairs a clip with its words and a speaker name, and CaptionBar shows "speaker:
 * words" for its hold time. Two tests build an arena through Scene and make a companion speak by
 * commanding it, so the clip travels the NPC's own path to the bar. The last test calls Said
 * directly, because it needs a line spoken while no bar exists.
 */
using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class CaptionTests
{
    private static readonly Vector3 PlayerSpot = new(40f, 0f, 40f);

    /// <summary>
    /// Both follow clips are set to the same captioned clip, so whichever one the command plays has
    /// words. The listener sits on the player and the companion stands companionDistance away along
    /// -z, which makes that argument the hearing distance. The second stepped at the end lets the
    /// new components start before a test gives a command.
    /// </summary>
    private static (AI Companion, CaptionBar Bar) Scene(AiArena a, float companionDistance)
    {
        a.Player.AddComponent<AudioListener>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var barObject = new GameObject("Captions");
        barObject.Transform.SetParent(canvas.Transform, false);
        var bar = barObject.AddComponent<CaptionBar>();

        var follow = TestClips.Make("follow");
        var companion = a.Npc(PlayerSpot - new Vector3(0f, 0f, companionDistance), 0f, n =>
        {
            n.factionNum = 1;
            n.followOnUse = true;
            n.followFx1 = n.followFx2 = follow;
            var words = n.GameObject.AddComponent<VoiceCaptions>();
            words.speaker = "Reyes";
            words.Add(follow, "Right behind you.");
        }, model: "companion");
        a.StepSeconds(1f);
        return (companion, bar);
    }

    [Fact]
    public void A_spoken_line_is_shown_for_a_moment()
    {
        using var a = new AiArena(PlayerSpot);
        var (companion, bar) = Scene(a, 3f);

        companion.CommandNPC();

        Assert.True(bar.IsShowing);
        Assert.Equal("Reyes: Right behind you.", bar.label!.Value);
        a.StepSeconds(bar.holdSeconds + 0.1f);
        Assert.False(bar.IsShowing);
    }

    [Theory]
    [InlineData(3f, 0, false)]  // captions switched off in the settings
    [InlineData(25f, 1, false)] // too far off to be heard
    [InlineData(3f, 1, true)]
    public void Lines_are_captioned_only_when_heard_and_while_captions_are_on(float distance, int setting, bool shown)
    {
        using var a = new AiArena(PlayerSpot);
        a.Runtime.Preferences.SetInt(CaptionBar.SettingKey, setting);
        var (companion, bar) = Scene(a, distance);

        companion.CommandNPC();

        // The clip has to play in all three rows, so a missing caption comes from the setting or
        // the distance and not from a silent companion.
        Assert.Equal(1, a.Played("follow"));
        Assert.Equal(shown, bar.IsShowing);
    }

    [Fact]
    public void A_caption_bar_made_after_a_line_found_none_shows_the_lines_said_later()
    {
        using var a = new AiArena(PlayerSpot);
        var clip = TestClips.Make("hello");
        var speakerObject = new GameObject("Speaker");
        var source = speakerObject.AddComponent<AudioSource>();
        // A blend of 0 makes the source flat, so distance to a listener cannot be the reason for a
        // missing caption.
        source.SpatialBlend = 0f;
        var words = speakerObject.AddComponent<VoiceCaptions>();
        words.speaker = "Reyes";
        words.Add(clip, "Hello.");
        a.StepSeconds(0.1f);
        words.Said(clip, source); // no bar anywhere yet

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var barObject = new GameObject("Captions");
        barObject.Transform.SetParent(canvas.Transform, false);
        var bar = barObject.AddComponent<CaptionBar>();
        // The second line waits 1.1 s after the bar is made; the test does not claim that a new
        // bar is found at once.
        a.StepSeconds(1.1f);
        words.Said(clip, source);

        Assert.True(bar.IsShowing);
        Assert.Equal("Reyes: Hello.", bar.label!.Value);
    }
}
