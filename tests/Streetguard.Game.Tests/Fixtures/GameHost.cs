using System.Runtime.CompilerServices;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;
using Streetguard.Game.Config;
using Streetguard.Game.Platform.AdSdk;

namespace Streetguard.Game.Tests.Fixtures;

/// <summary>
/// A fresh headless runtime and a fresh game run for one test, with advert settings a test can
/// reason about: every request filled after 0.5 s, interstitials closing after 2 s, videos of 3 s.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public static readonly AdSettings TestAds = new()
    {
        AppKey = "0a1b2c3d",
        NativeUnitId = "1/2",
        FillRate = 1f,
        LatencySeconds = 0.5f,
        InterstitialCloseSeconds = 2f,
        VideoSeconds = 3f,
    };

    public GameHost(AdSettings? ads = null)
    {
        GameRun.Reset();
        Host = new HeadlessHost();
        GameConfig.Use(new GameSettings { Ads = ads ?? TestAds });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PreferenceDatabase Prefs => Host.Runtime.Preferences;
    public LogSink Log => Host.Log;
    public MediationAgent Agent => MediationSdk.Agent;

    /// <summary>Registers <paramref name="build"/> as scene <paramref name="name"/> and loads it.</summary>
    public void Load(string name, Action build)
    {
        Runtime.Scenes.Registry.Register(name, build);
        Host.Load(name);
    }

    public void Register(string name, Action build) => Runtime.Scenes.Registry.Register(name, build);

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Frames stepped until <paramref name="condition"/> held; fails the test, naming <paramref name="because"/>, when the budget runs out.</summary>
    public int Require(Func<bool> condition, int maxFrames = 20000, [CallerArgumentExpression(nameof(condition))] string because = "") =>
        Host.Require(condition, maxFrames, because);

    /// <summary>How many times the silent device was asked to play <paramref name="clip"/>.</summary>
    public int Played(string clip) => Host.Audio.Count(clip);

    public void Dispose()
    {
        Host.Dispose();
        GameRun.Reset();
    }
}
