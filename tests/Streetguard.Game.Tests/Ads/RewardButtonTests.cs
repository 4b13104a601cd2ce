/*
 * Checks the two watch-video buttons, GameRewarded and RewardScript, and the cash they store.
 * Start builds a scene with both on separate panels, enables the chosen ones and waits for a
 * video. An enabled button listens for the reward even before a tap; a payout ends that, and a tap
 * makes it listen again. Tests therefore tap, play the video to its end and read the stored cash,
 * waiting for the next video before a second round.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Game.Ads;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ads;

public sealed class RewardButtonTests
{
    public enum Kind { GameRewarded, RewardScript }

    /// <summary>
    /// Used both to name the test clip and to count how often it was played, so the two must match.
    /// </summary>
    private const string Click = "ButtonClick";

    /// <summary>A scene with the facade, a sound service and both watch-video buttons on their own panels.</summary>
    private sealed class Buttons
    {
        public GameRewarded Game = null!;
        public RewardScript Menu = null!;

        /// <summary>
        /// Hides that the buttons have differently named tap methods, so one theory can cover both
        /// kinds.
        /// </summary>
        public void Tap(Kind kind)
        {
            if (kind == Kind.GameRewarded) Game.showVideo();
            else Menu.OnVideoCalling();
        }

        public GameObject Panel(Kind kind) => kind == Kind.GameRewarded ? Game.GameObject : Menu.GameObject;
    }

    private static Buttons Start(GameHost game, params Kind[] enabled)
    {
        var b = new Buttons();
        game.Load("Rewards", () =>
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();
            var audio = new GameObject("AudioManager");
            var sound = audio.AddComponent<AudioManager>();
            sound.adSource[0] = audio.AddComponent<AudioSource>();
            sound.ButtonClick = TestClips.Make(Click);
            b.Game = new GameObject("GamePanel").AddComponent<GameRewarded>();
            b.Menu = new GameObject("MenuPanel").AddComponent<RewardScript>();
            // Both components are always created, and panels that were not asked for are switched
            // off. Left on, they would listen as well and add their own 500 to the result.
            b.Game.GameObject.SetActive(enabled.Contains(Kind.GameRewarded));
            b.Menu.GameObject.SetActive(enabled.Contains(Kind.RewardScript));
        });
        game.Step();
        game.StepSeconds(0.6f); // the first rewarded video loads (0.5 s in the test settings)
        Assert.True(game.Agent.IsRewardedVideoAvailable());
        return b;
    }

    /// <summary>
    /// Call it only while a video is showing; otherwise the condition is already met and nothing is
    /// waited for.
    /// </summary>
    private static void PlayToEnd(GameHost game) => game.Require(() => !game.Agent.Overlay.IsShowing, 400);

    private static void WaitForNextVideo(GameHost game) => game.Require(game.Agent.IsRewardedVideoAvailable, 200);

    /// <summary>
    /// The default of -1 tells "never stored" apart from a stored 0.
    /// </summary>
    private static float Cash(GameHost game) => game.Prefs.GetFloat(Constant._Cash, -1f);

    /// <summary>
    /// The buttons assume different amounts when no cash is stored: 100 + 500 = 600 for
    /// GameRewarded and 500 + 500 = 1000 for RewardScript.
    /// </summary>
    [Theory]
    [InlineData(Kind.GameRewarded, 600f)]
    [InlineData(Kind.RewardScript, 1000f)]
    public void On_a_fresh_install_one_completed_video_pays_500_over_the_buttons_own_default(Kind kind, float stored)
    {
        using var game = new GameHost();
        var b = Start(game, kind);
        b.Tap(kind);
        // The tap alone stores nothing; cash is first written when the video completes.
        Assert.False(game.Prefs.HasKey(Constant._Cash));
        PlayToEnd(game);
        Assert.Equal(stored, Cash(game));
    }

    [Theory]
    [InlineData(Kind.GameRewarded, 1)]
    [InlineData(Kind.RewardScript, 0)]
    public void Only_the_in_game_button_clicks(Kind kind, int clicks)
    {
        using var game = new GameHost();
        var b = Start(game, kind);
        b.Tap(kind);
        Assert.Equal(clicks, game.Played(Click));
    }

    [Theory]
    [InlineData(Kind.GameRewarded)]
    [InlineData(Kind.RewardScript)]
    public void Two_taps_before_the_video_ends_pay_once(Kind kind)
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var b = Start(game, kind);
        b.Tap(kind);
        // The second tap comes while the video is showing. It must not leave a second subscription
        // behind, which would pay 1000.
        b.Tap(kind);
        PlayToEnd(game);
        Assert.Equal(500f, Cash(game));
    }

    [Theory]
    [InlineData(Kind.GameRewarded)]
    [InlineData(Kind.RewardScript)]
    public void Two_taps_each_followed_by_a_completed_video_pay_twice(Kind kind)
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var b = Start(game, kind);
        b.Tap(kind);
        PlayToEnd(game);
        // Tapping before the next video has loaded would show nothing, and the second payout would
        // be missing.
        WaitForNextVideo(game);
        b.Tap(kind);
        PlayToEnd(game);
        Assert.Equal(1000f, Cash(game));
    }

    [Fact]
    public void With_both_buttons_enabled_one_completed_video_pays_both()
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var b = Start(game, Kind.GameRewarded, Kind.RewardScript);
        // Only one button is tapped, but the other has listened since it was enabled, so the cash
        // grows by 2 × 500.
        b.Tap(Kind.RewardScript);
        PlayToEnd(game);
        Assert.Equal(1000f, Cash(game));
    }

    [Fact]
    public void After_a_payout_the_button_no_longer_listens_until_tapped_again()
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var b = Start(game, Kind.GameRewarded, Kind.RewardScript);
        b.Tap(Kind.GameRewarded);
        PlayToEnd(game);
        Assert.Equal(1000f, Cash(game));
        WaitForNextVideo(game);

        // Both paid and unsubscribed; a video started outside the buttons pays nobody.
        AdsManager.ShowRewardedAd();
        PlayToEnd(game);
        Assert.Equal(1000f, Cash(game));
    }

    [Theory]
    [InlineData(Kind.GameRewarded)]
    [InlineData(Kind.RewardScript)]
    public void Disabling_the_panel_before_the_video_ends_cancels_the_payout(Kind kind)
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var b = Start(game, kind);
        b.Tap(kind);
        game.StepSeconds(1f);
        // Switches the panel off 1 s into the 3 s video. The video still plays to its end, but the
        // button no longer listens, so the cash stays at 0.
        b.Panel(kind).SetActive(false);
        PlayToEnd(game);
        Assert.Equal(0f, Cash(game));
    }

    [Fact]
    public void A_tap_while_no_video_is_available_shows_nothing_and_keeps_the_button_listening()
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var b = Start(game, Kind.RewardScript, Kind.GameRewarded);
        AdsManager.ShowRewardedAd(); // someone else's video takes the loaded one
        b.Tap(Kind.RewardScript);
        // The count is still the one from the direct call, so the tap started no video of its own.
        Assert.Equal(1, game.Agent.RewardedVideosShown);
        PlayToEnd(game);
        // The earlier video completed with both still subscribed from enable.
        Assert.Equal(1000f, Cash(game));
    }
}
