using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.Bot;

namespace Streetguard.Soak;

/// <summary>
/// Starts the game on damaged input, one case at a time in a fresh data folder: a settings database that is
/// truncated, empty, random bytes or read-only; stored values of the wrong type or out of range; a settings.json
/// with bad links and advert keys; level files with each kind of mistake the loader and validator know. Each time
/// the game walks its menus and opens the level the store names, played by the bot for a few hundred frames, or
/// says clearly why it cannot. Afterwards the keys the case did not touch must still be there, unchanged. Then the
/// game's own executable is started in hostile environments (see the start-up cases).
/// One line per case; exit 1 on a crash, an error the game does not explain, or a lost key.
/// </summary>
public static partial class CorruptRun
{
    /// <summary>Keys the game never writes in these runs: each must come through every case it is not the subject of.</summary>
    private static readonly (string Key, object Value)[] Keep =
    [
        ("CountPolicy", 1), ("completed", 5), ("completed1", 3), ("UnLockW2", 1), ("RateUs", "yes"), ("Sound", "On"), ("Music", "On"),
        ("KeepInt", 123456), ("KeepFloat", 0.375f), ("KeepText", "öffentlich İstanbul ß"),
    ];

    /// <summary>The player's choices: the level must leave them as they were (the menus after it may choose anew).</summary>
    private static readonly (string Key, object Value)[] Choices =
    [
        ("Mode", 1), ("currentLevel", 2), ("Weapon", 2), ("Sensitivity", 0.6f), ("TotalCash", 4321), ("healthPack", 3),
    ];

    private static readonly string[] MenuScenes = ["MainMenu", "Weapon Selection", "Level Selection"];
    private const int MenuFrames = 60;

    public static int Run(int levelFrames, TextWriter output)
    {
        var cases = StoreCases().Concat(ValueCases()).Concat(SettingsCases()).Concat(LevelCases()).ToList();
        string root = Path.Combine(Path.GetTempPath(), "streetguard-corrupt-" + Guid.NewGuid().ToString("N"));
        int failed = 0, index = 0;
        foreach (var c in cases)
        {
            string dir = Path.Combine(root, (++index).ToString("00", CultureInfo.InvariantCulture));
            var (ok, line) = RunCase(c, dir, levelFrames);
            if (!ok) failed++;
            output.WriteLine($"{(ok ? "ok  " : "FAIL")} {c.Name}: {line}");
        }
        var startups = StartupCases().ToList();
        foreach (var c in startups)
        {
            string dir = Path.Combine(root, (++index).ToString("00", CultureInfo.InvariantCulture));
            var (ok, line) = RunStartup(c, dir);
            if (!ok) failed++;
            output.WriteLine($"{(ok ? "ok  " : "FAIL")} start-up, {c.Name}: {line}");
        }
        int total = cases.Count + startups.Count;
        output.WriteLine(failed == 0
            ? $"corrupt: all {total} cases handled"
            : $"corrupt: {failed} of {total} cases FAILED");
        try { Directory.Delete(root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return failed == 0 ? 0 : 1;
    }

    private static (bool Ok, string Line) RunCase(CorruptCase c, string dir, int levelFrames)
    {
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, PreferenceDatabase.FileName);
        using (var seed = PreferenceDatabase.Open(db, _ => { }))
            foreach (var (key, value) in Keep.Concat(Choices)) Write(seed, key, value);
        c.Prepare?.Invoke(dir);

        BotPlayResult? result = null;
        LogWatch? watch = null;
        string? crash = null;
        string? choiceProblem = null;
        var said = new List<string>();
        try
        {
            using var session = GameSession.Start(dir, seed: 1, settingsJson: c.SettingsJson, keepLog: true);
            watch = session.Watch;
            using (UseLevelFile(c.LevelFile))
            {
                var rt = session.Runtime;
                rt.Links.Override = link => said.Add("opened link " + link);
                rt.Scenes.LoadImmediately(Streetguard.Content.Scenes.SceneCatalog.FirstScene());
                session.Step(MenuFrames);
                // The level first, on the store as it is (a restart into the last level), then the menus, whose
                // level selection rightly picks a level and a mode of its own.
                result = BotPlay.Play(rt, new BotPlayOptions { KeepStoredChoice = true, MaxSeconds = levelFrames * GameSession.FrameStep });
                session.Step(30);
                choiceProblem = ChoiceProblem(rt.Preferences, c);
                foreach (var scene in MenuScenes)
                {
                    if (!rt.Scenes.Registry.Contains(scene)) continue;
                    rt.Scenes.LoadImmediately(scene);
                    session.Step(MenuFrames);
                    ClickEveryLink(session);
                }
            }
        }
        catch (Exception e)
        {
            crash = e.GetType().Name + ": " + LogWatch.FirstLine(e.Message);
        }
        finally
        {
            ReleaseReadOnly(dir);
        }

        var problems = new List<string>();
        if (crash != null) problems.Add("CRASH " + crash);
        if (watch != null && watch.Exceptions > 0) problems.Add("CRASH in the game: " + watch.FirstErrors.First(LogWatch.IsException));
        if (c.Verify?.Invoke(dir) is { } lost) problems.Add(lost);
        if (choiceProblem != null) problems.Add(choiceProblem);
        if (SurvivorsProblem(db, c) is { } missing) problems.Add(missing);
        foreach (var link in said.Where(s => !IsWebLink(s["opened link ".Length..])))
            problems.Add("a bad link reached the opener: " + link);

        var log = watch?.All ?? [];
        string? explanation = log.Where(e => e.Level != LogLevel.Info && Mentions(e.Message, c.Subjects)).Select(e => LogWatch.FirstLine(e.Message)).FirstOrDefault();
        var unexplained = log.Where(e => e.Level == LogLevel.Error && !LogWatch.IsException(e.Message) && !Mentions(e.Message, c.Subjects)).ToList();
        if (unexplained.Count > 0) problems.Add("unexplained error: " + LogWatch.FirstLine(unexplained[0].Message));

        string outcome;
        if (result == null) outcome = "did not get to the level";
        else if (result.Status == BotPlayStatus.CouldNotStart)
        {
            outcome = "level refused: " + result.Problem;
            if (!c.MayRefuse) problems.Add("the level should have been played");
            else if (explanation == null) problems.Add("the game did not say why");
        }
        else outcome = string.Create(CultureInfo.InvariantCulture,
            $"played {result.Frames} frames of mode {result.Mode} level {result.Level}{(result.Completed ? " (" + result.Line + ")" : "")}");

        string line = outcome + (explanation != null ? $"; the game said: \"{Short(explanation)}\"" : "");
        if (problems.Count > 0) line += " — " + string.Join("; ", problems);
        return (problems.Count == 0, line);
    }

    /// <summary>Every key the case did not name still holds what it held before the start, on disk after the run.</summary>
    private static string? SurvivorsProblem(string db, CorruptCase c)
    {
        if (c.Subjects.Contains(PreferenceDatabase.FileName)) return null; // a damaged file: checked by the case itself
        using var store = PreferenceDatabase.Open(db, _ => { });
        return Changed(store, Keep, c, "keys changed or lost");
    }

    /// <summary>The choices the case did not break are what the level was played with, and it kept them.</summary>
    private static string? ChoiceProblem(PreferenceDatabase store, CorruptCase c)
    {
        if (c.Subjects.Contains(PreferenceDatabase.FileName)) return null;
        var untouched = Choices.Where(p => !(c.LevelFile != null && p.Key is "Mode" or "currentLevel")).ToArray();
        return Changed(store, untouched, c, "the level changed the player's choices");
    }

    private static string? Changed(PreferenceDatabase store, (string Key, object Value)[] expected, CorruptCase c, string what)
    {
        var snapshot = store.Snapshot();
        var lost = new List<string>();
        foreach (var (key, value) in expected)
        {
            if (c.Subjects.Contains(key) || (key is "TotalCash" or "healthPack")) continue;
            object? now = snapshot.TryGetValue(key, out var v) ? v : null;
            if (!Equals(now, value)) lost.Add($"{key} = {Shown(now)} (was {Shown(value)})");
        }
        return lost.Count == 0 ? null : what + ": " + string.Join(", ", lost);
    }

    private static void ClickEveryLink(GameSession session)
    {
        var events = Streetguard.Engine.UI.EventSystem.For(session.Runtime);
        foreach (var b in GameObject.FindObjectsOfType<Streetguard.Engine.UI.Button>().ToList())
        {
            string n = b.GameObject.Name;
            if (!b.IsInteractive || !(n.Contains("Promo", StringComparison.OrdinalIgnoreCase) || n.Contains("Rate", StringComparison.OrdinalIgnoreCase) ||
                                      n.Contains("More", StringComparison.OrdinalIgnoreCase) || n.Contains("Link", StringComparison.OrdinalIgnoreCase)))
                continue;
            string scene = session.Runtime.Scenes.ActiveSceneName;
            events.Click(b.GameObject);
            session.Step(2);
            if (session.Runtime.Scenes.ActiveSceneName != scene) return;
        }
    }

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool Mentions(string message, string[] subjects) =>
        subjects.Any(s => message.Contains(s, StringComparison.OrdinalIgnoreCase));

    private static string Short(string s) => s.Length <= 160 ? s : s[..157] + "...";

    private static void Write(PreferenceDatabase db, string key, object value)
    {
        switch (value)
        {
            case int i: db.SetInt(key, i); break;
            case float f: db.SetFloat(key, f); break;
            case string s: db.SetString(key, s); break;
            default: throw new ArgumentException($"no store type for {value.GetType().Name}");
        }
    }

    private static string Shown(object? v) => v switch
    {
        null => "(absent)",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        _ => v.ToString() ?? "",
    };
}
