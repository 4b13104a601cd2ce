using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Bot;

/// <summary>
/// Plays one mission with the bot at the controls, in a runtime whose scenes are registered: the level is chosen
/// the way the level selection does it (the stored "Mode" and "currentLevel"), the mode's level scene is opened, a
/// <see cref="MissionBot"/> is put on the player, and the frame loop steps at a fixed rate until the mission
/// controller declares the mission won or failed, or the time budget runs out. A win runs on to the end of its
/// completion step, so its pay and progress are stored as a player's would be.
/// </summary>
public static class BotPlay
{
    public const string PlayerObjectName = "FPS Player";

    /// <summary>The rating prompt's "Later" answer, which a bot gives.</summary>
    public const string RateLaterButton = "LaterBtn";

    // Seconds of frames a won mission gets to run its completion step: 2.5 s of sound and waits, the advert's
    // countdown and the count-up (15 cash a frame) of the largest level's pay, with room to spare.
    private const float CompletionSeconds = 60f;
    private const int AnswerEveryFrames = 30;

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
        // What the scene says while it is built: a level whose data failed its checks is built as a card naming the
        // problem, with warnings that say why; those are the reason a run of it cannot start.
        var buildWarnings = new List<string>();
        bool building = false;
        void Watch(LogEntry e)
        {
            if (e.Level == LogLevel.Error) firstError ??= e.Message;
            else if (building && e.Level == LogLevel.Warning && buildWarnings.Count < 2) buildWarnings.Add(e.Message.Trim());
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
            building = true;
            bool built = rt.Scenes.LoadImmediately(scene) && rt.Scenes.ActiveSceneName == scene;
            building = false;
            if (!built)
                return Result(BotPlayStatus.CouldNotStart, 0, $"the scene '{scene}' could not be built" + Cause(firstError));

            var player = GameObject.Find(PlayerObjectName);
            if (player == null || player.GetComponent<PlayerCore>() == null)
                return Result(BotPlayStatus.CouldNotStart, 0, firstError == null && buildWarnings.Count > 0
                    ? string.Join(" ", buildWarnings)
                    : $"mode {o.Mode} level {o.Level} has no player to play with" + Cause(firstError));
            var bot = player.AddComponent<MissionBot>();
            bot.invulnerable = o.Invulnerable;

            int budget = (int)MathF.Ceiling(o.MaxSeconds / o.Step);
            for (int frame = 1; frame <= budget; frame++)
            {
                FrameLoop.Step(rt, o.Step);
                everyFrame?.Invoke(rt);
                if (Constant.isLevelFail) return Result(BotPlayStatus.Failed, frame, null);
                if (Constant.isLevelUp)
                {
                    var won = Result(BotPlayStatus.Won, frame, null); // the mission's figures, taken at the win
                    var (frames, problem) = Complete(rt, o, everyFrame);
                    return won with
                    {
                        Status = problem == null ? BotPlayStatus.Won : BotPlayStatus.NoResult,
                        Frames = frame + frames,
                        Errors = rt.Log.ErrorCount - errorsBefore,
                        FirstError = firstError,
                        Problem = problem,
                    };
                }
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

    /// <summary>
    /// Runs a won mission on to the end of its completion step, the way a player sees it through: the completion
    /// sound, the rating prompt (answered "Later"), the interstitial (which a headless run closes after its countdown)
    /// and the cash count-up, until the end panel offers its buttons. By then the cash is paid and the next level
    /// unlocked in the store. Returns the frames it took, and why it did not end when it did not.
    /// </summary>
    private static (int Frames, string? Problem) Complete(Runtime rt, BotPlayOptions o, Action<Runtime>? everyFrame)
    {
        int budget = (int)MathF.Ceiling(CompletionSeconds / o.Step);
        int lastAnswer = -AnswerEveryFrames;
        for (int frame = 1; frame <= budget; frame++)
        {
            FrameLoop.Step(rt, o.Step);
            everyFrame?.Invoke(rt);
            var controller = GameController.Instance;
            if (controller == null || controller.IsDestroyed)
                return (frame, $"mode {o.Mode} level {o.Level}: won, but the level was left during its completion step ('{rt.Scenes.ActiveSceneName}' opened)");
            bool prompt = Shown(controller.RateDialog);
            // A press that missed (the prompt still opening, something over it) is tried again half a second later.
            if (prompt && frame - lastAnswer >= AnswerEveryFrames)
            {
                lastAnswer = frame;
                EventSystem.For(rt).ClickByName(RateLaterButton);
            }
            if (Constant.isGameComplete && !prompt && Shown(controller._objButtons))
                return (frame, null);
        }
        return (budget, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"mode {o.Mode} level {o.Level}: won, but its completion step (rating prompt, advert, cash count) did not end within {CompletionSeconds:0} s"));
    }

    private static bool Shown(GameObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    private static string Cause(string? firstError) => firstError == null ? "" : ": " + firstError;
}
