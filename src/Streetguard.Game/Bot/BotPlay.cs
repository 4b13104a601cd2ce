using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Bot;

/// <summary>
/// Plays one mission with the bot at the controls, in a runtime whose scenes are registered: the level is chosen
/// the way the level selection does it (the stored "Mode" and "currentLevel"), the mode's level scene is opened, a
/// <see cref="MissionBot"/> is put on the player, and the frame loop steps at a fixed rate until the mission
/// controller declares the mission won or failed, or the time budget runs out.
/// </summary>
public static class BotPlay
{
    public const string PlayerObjectName = "FPS Player";

    public static string SceneOf(int mode) => mode == 2 ? "Level2" : "Level1";

    /// <summary>A reason the options cannot be played, or null.</summary>
    public static string? Check(BotPlayOptions o)
    {
        if (o.Mode is < 1 or > 2) return $"mode {o.Mode} does not exist; the modes are 1 and 2";
        if (o.Level < 1 || o.Level > Constant.LevelCount) return $"level {o.Level} does not exist; the levels are 1 to {Constant.LevelCount}";
        if (!float.IsFinite(o.MaxSeconds) || o.MaxSeconds <= 0f) return "the time budget must be a positive number of seconds";
        if (!float.IsFinite(o.Step) || o.Step <= 0f || o.Step > 0.1f) return "the frame step must be above 0 and at most 0.1 s";
        return null;
    }

    /// <summary>
    /// Plays the mission. <paramref name="everyFrame"/> runs after each frame (tools sample memory there). Never
    /// throws for a level that cannot be played; the result says why.
    /// </summary>
    public static BotPlayResult Play(Runtime rt, BotPlayOptions o, Action<Runtime>? everyFrame = null)
    {
        rt.MakeCurrent();
        int errorsBefore = rt.Log.ErrorCount;
        string? firstError = null;
        void Watch(LogEntry e)
        {
            if (e.Level == LogLevel.Error) firstError ??= e.Message;
        }

        BotPlayResult Result(BotPlayStatus status, int frames, string? problem) => new(
            status, o.Mode, o.Level, Constant.killEnemy, Constant.TotalEnemy, rt.Clock.SinceLevelLoad, frames,
            rt.Log.ErrorCount - errorsBefore, firstError, problem);

        if (o.KeepStoredChoice)
            o = o with { Mode = PreferenceStore.GetInt("Mode", 1), Level = PreferenceStore.GetInt(Constant._CurrentLevel, 1) };
        else if (Check(o) is { } bad) return Result(BotPlayStatus.CouldNotStart, 0, bad);
        string scene = SceneOf(o.Mode);
        if (!rt.Scenes.Registry.Contains(scene)) return Result(BotPlayStatus.CouldNotStart, 0, $"the scene '{scene}' is not registered");

        rt.Log.Written += Watch;
        try
        {
            if (!o.KeepStoredChoice)
            {
                PreferenceStore.SetInt("Mode", o.Mode);
                PreferenceStore.SetInt(Constant._CurrentLevel, o.Level);
            }
            rt.Clock.Scale = 1f;
            if (!rt.Scenes.LoadImmediately(scene) || rt.Scenes.ActiveSceneName != scene)
                return Result(BotPlayStatus.CouldNotStart, 0, $"the scene '{scene}' could not be built" + Cause(firstError));

            var player = GameObject.Find(PlayerObjectName);
            if (player == null || player.GetComponent<PlayerCore>() == null)
                return Result(BotPlayStatus.CouldNotStart, 0, $"mode {o.Mode} level {o.Level} has no player to play with" + Cause(firstError));
            var bot = player.AddComponent<MissionBot>();
            bot.invulnerable = o.Invulnerable;

            int budget = (int)MathF.Ceiling(o.MaxSeconds / o.Step);
            for (int frame = 1; frame <= budget; frame++)
            {
                FrameLoop.Step(rt, o.Step);
                everyFrame?.Invoke(rt);
                if (Constant.isLevelFail) return Result(BotPlayStatus.Failed, frame, null);
                if (Constant.isLevelUp) return Result(BotPlayStatus.Won, frame, null);
                if (bot.IsDestroyed)
                    return Result(BotPlayStatus.NoResult, frame, $"mode {o.Mode} level {o.Level}: the level was left without a result ('{rt.Scenes.ActiveSceneName}' opened)");
            }
            return Result(BotPlayStatus.NoResult, budget, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"mode {o.Mode} level {o.Level}: no result after {o.MaxSeconds:0.#} s (kills {Constant.killEnemy}/{Constant.TotalEnemy})"));
        }
        finally
        {
            rt.Log.Written -= Watch;
        }
    }

    private static string Cause(string? firstError) => firstError == null ? "" : ": " + firstError;
}
