using Streetguard.Content.Scenes;
using Streetguard.Game.Bot;
using Streetguard.Game.Platform.Kit;
using Streetguard.Tests.Shared.Trace;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>
/// The real prefabs in two fixed fights, traced frame by frame against the golden traces of the behaviour the AI has:
/// the skirmish scene left to fight on its own, and the bot playing a whole mission of each mode.
/// </summary>
public sealed class FightTraceTests
{
    [Fact]
    public void The_skirmish_runs_frame_for_frame_as_its_golden_trace()
    {
        var game = new SceneHost(seed: 5);
        var host = game.Host;
        try
        {
            var trace = NpcTrace.Attach(host.Runtime, "skirmish");
            host.Load(SkirmishScene.Name);
            host.Step();
            PlayerCore.Instance!.hitPoints = PlayerCore.Instance.maximumHitPoints = 1e6f;
            for (int f = 0; f < 40 * 60; f++)
            {
                host.Step();
                trace.Frame();
            }
            trace.AssertMatchesGolden("skirmish.trace");
        }
        finally { game.Dispose(); }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 16)]
    public void A_mission_played_by_the_bot_runs_frame_for_frame_as_its_golden_trace(int mode, int level)
    {
        var game = new SceneHost(seed: 3);
        var host = game.Host;
        try
        {
            var trace = NpcTrace.Attach(host.Runtime, $"mission-{mode}-{level}");
            var result = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = mode, Level = level, Invulnerable = true, MaxSeconds = 240f },
                _ => trace.Frame());
            Assert.True(result.Status == BotPlayStatus.Won, result.Line);
            trace.AssertMatchesGolden($"mission-{mode}-{level}.trace");
        }
        finally { game.Dispose(); }
    }
}
