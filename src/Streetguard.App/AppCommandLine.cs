/*
 * Turns the program's arguments into one checked options object or a list of one-line errors. The
 * command-line library splits the arguments and runs the custom number readers first; only when
 * that leaves no errors does `Bind` read the values and check ranges and combinations. `Parse`
 * hands the outcome back, while `Invoke` passes good options to a callback and returns its exit
 * code, so both apply the same rules. The option fields serve twice, as declarations registered on
 * `Root` and as the keys by which `Bind` looks up values.
 */
using System.CommandLine;
using System.Globalization;
using Streetguard.Engine.Hosting;

namespace Streetguard.App;

/// <summary>
/// The command line, every option in one place. <see cref="Parse"/> turns arguments into
/// <see cref="AppOptions"/> or a list of readable errors; <see cref="Invoke"/> also runs the game (or
/// prints help). Scene names are checked later, against the registered scenes.
/// </summary>
public sealed class AppCommandLine
{
    /// <summary>
    /// All bounds are inclusive: 320x200 and 16384x16384 pass, 319x200 does not. The upper bound is
    /// shared by width and height.
    /// </summary>
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;

    /// <summary>
    /// Each option here must also be added to the array in the constructor, or the parser will not
    /// recognise it, and be read in `Bind`, or giving it has no effect.
    /// </summary>
    private readonly Option<bool> windowed = new("--windowed") { Description = "Run in a window (the default)." };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Run full screen at the monitor's resolution." };
    private readonly Option<bool> borderless = new("--borderless") { Description = "Run in a borderless window covering the monitor." };
    private readonly Option<string?> size = new("--size") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720.", HelpName = "WxH" };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for the settings database, the log and content/ (the player's own copies of the content files).", HelpName = "DIR" };
    private readonly Option<string?> scene = new("--scene") { Description = "Scene to start in.", HelpName = "NAME" };
    private readonly Option<bool> mute = new("--mute") { Description = "No sound (the audio device is not opened)." };
    private readonly Option<int> seed = WholeNumber("--seed", "Seed of the game's random numbers.", 1);
    private readonly Option<string?> smoke = new("--smoke") { Description = "Run the scripted smoke walk, writing screenshots to DIR; exit 0 when every check passes.", HelpName = "DIR" };
    private readonly Option<bool> headless = new("--headless") { Description = "No window: step the frame loop at a fixed 1/60 s (for tools)." };
    private readonly Option<int> frames = WholeNumber("--frames", "With --headless: frames to run (0 = until the game quits).", 0);
    private readonly Option<bool> freeCamera = new("--free-camera") { Description = "Fly the main camera by hand (scene viewer)." };
    private readonly Option<int> maxFps = WholeNumber("--max-fps", "Frame-rate cap of the window (0 = uncapped).", 144);
    private readonly Option<bool> showFps = new("--show-fps") { Description = "Show frames per second and frame time." };
    private readonly Option<string?> play = new("--play") { Description = "With --headless --bot: play one mission, MODE:LEVEL (e.g. 1:3), and print its result.", HelpName = "MODE:LEVEL" };
    private readonly Option<bool> bot = new("--bot") { Description = "The autoplay bot plays the --play mission." };
    private readonly Option<bool> invulnerable = new("--invulnerable") { Description = "With --play, or debug in a window: enemies' hits cost the player nothing (the --debug-keys still do)." };
    private readonly Option<bool> uiReport = new("--ui-report") { Description = "Print the on-screen buttons (\"ui: NAME X Y W H\") and the game's state (\"state: ...\") to standard output as they change." };
    private readonly Option<bool> oneHitEnemies = new("--one-hit-enemies") { Description = "Debug, in a window: every enemy falls to one hit." };
    private readonly Option<bool> debugKeys = new("--debug-keys") { Description = "Debug, in a window: F7 takes a quarter of the player's health, F8 kills the player." };
    /// <summary>
    /// The arity lets the option stand alone or take one folder. Its value is null both when it is
    /// absent and when it stands alone, so `Bind` asks for its presence separately.
    /// </summary>
    private readonly Option<string?> validateContent = new("--validate-content")
    {
        Description = "Check the content files (levels, cities, weapons, settings) in DIR, the shipped folder when none is given; print each problem as \"file: level N: field: what\"; exit 0 when clean, 1 otherwise.",
        HelpName = "DIR",
        Arity = ArgumentArity.ZeroOrOne,
    };
    private readonly Option<double> maxSeconds = Number("--max-seconds", "With --play: simulated seconds before giving up without a result.", 600);

    public AppCommandLine()
    {
        Root = new RootCommand("Streetguard: a single-player first-person shooter.");
        // Help and version are not listed because `RootCommand` brings those options itself.
        foreach (var o in new Option[] { windowed, fullscreen, borderless, size, dataDir, scene, mute, seed, smoke, headless, frames, freeCamera, maxFps, showFps, play, bot, invulnerable, maxSeconds, uiReport, oneHitEnemies, debugKeys, validateContent })
            Root.Options.Add(o);
    }

    public RootCommand Root { get; }

    /// <summary>The outcome of parsing: options, or the errors to print (each one line).</summary>
    public sealed record Result(AppOptions? Options, IReadOnlyList<string> Errors)
    {
        /// <summary>
        /// `Bind` fills in options only when its error list is empty, so the two conditions agree
        /// for results made here. The first one is what lets callers use `Options` without a null
        /// check.
        /// </summary>
        public bool Ok => Options != null && Errors.Count == 0;
    }

    /// <summary>Parses without running anything.</summary>
    public Result Parse(IReadOnlyList<string> args)
    {
        var parsed = Root.Parse(args);
        // Errors from the library end the work before `Bind`, so they are not mixed with
        // combination errors: "--frames abc --bot" reports only the bad number.
        if (parsed.Errors.Count > 0) return new Result(null, parsed.Errors.Select(e => e.Message).ToList());
        return Bind(parsed);
    }

    /// <summary>
    /// Parses and acts: help or version text when asked, otherwise <paramref name="run"/> with the options.
    /// Errors go to <paramref name="error"/>, one line each, and give <see cref="ExitCodes.Usage"/>.
    /// </summary>
    public int Invoke(IReadOnlyList<string> args, Func<AppOptions, int> run, TextWriter error)
    {
        var parsed = Root.Parse(args);
        // Errors are handled before `parsed.Invoke()`, because the library would otherwise report
        // them in its own format and with its own exit code.
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors.Select(e => e.Message), error);
        // The action may be set after parsing because the library looks it up when the result is
        // invoked. It captures this call's `run` and `error`, so it is set anew on each call. For
        // --help or --version the library runs that option's own action, and neither `Bind` nor
        // `run` is reached.
        Root.SetAction(pr =>
        {
            var bound = Bind(pr);
            return bound.Ok ? run(bound.Options!) : Fail(bound.Errors, error);
        });
        return parsed.Invoke();
    }

    /// <summary>
    /// Returns the usage exit code so that callers can report and return in one expression.
    /// </summary>
    private static int Fail(IEnumerable<string> errors, TextWriter error)
    {
        foreach (var e in errors) error.WriteLine("streetguard: " + e);
        error.WriteLine("streetguard: run with --help to see the options.");
        return ExitCodes.Usage;
    }

    /// <summary>
    /// Gathers errors instead of stopping at the first, so one run shows the user several mistakes.
    /// Locals may hold unusable values after an error; the check before the return keeps them out
    /// of `AppOptions`.
    /// </summary>
    private Result Bind(ParseResult parsed)
    {
        var errors = new List<string>();

        // The count catches conflicting flags here and later tells whether a window mode was given
        // at all.
        int modes = (parsed.GetValue(windowed) ? 1 : 0) + (parsed.GetValue(fullscreen) ? 1 : 0) + (parsed.GetValue(borderless) ? 1 : 0);
        if (modes > 1) errors.Add("Choose at most one of --windowed, --fullscreen and --borderless.");
        var mode = parsed.GetValue(fullscreen) ? WindowMode.Fullscreen : parsed.GetValue(borderless) ? WindowMode.Borderless : WindowMode.Windowed;

        // These defaults last only when --size is absent, since `TryParseSize` overwrites both,
        // even on failure.
        int width = 1280, height = 720;
        string? sizeText = parsed.GetValue(size);
        if (sizeText != null && !TryParseSize(sizeText, out width, out height, out var sizeError)) errors.Add(sizeError);

        int frameCount = parsed.GetValue(frames);
        if (frameCount < 0) errors.Add($"--frames must be 0 or more, not {frameCount}.");
        int cap = parsed.GetValue(maxFps);
        if (cap < 0 || cap > 1000) errors.Add($"--max-fps must be between 0 and 1000, not {cap}.");

        bool isHeadless = parsed.GetValue(headless);
        string? smokeDir = parsed.GetValue(smoke);
        // Null means the option was not given, which is fine; a blank argument such as --smoke ""
        // is refused. The folder and scene checks below follow the same rule.
        if (smokeDir != null && string.IsNullOrWhiteSpace(smokeDir)) errors.Add("--smoke needs a folder.");
        if (smokeDir != null && isHeadless) errors.Add("--smoke needs a window; it cannot be combined with --headless.");
        // An explicit "--frames 0" without --headless passes, as it cannot be told from the
        // default.
        if (frameCount > 0 && !isHeadless) errors.Add("--frames only applies with --headless.");
        string? data = parsed.GetValue(dataDir);
        if (data != null && string.IsNullOrWhiteSpace(data)) errors.Add("--data-dir needs a folder.");
        string? sceneName = parsed.GetValue(scene);
        if (sceneName != null && string.IsNullOrWhiteSpace(sceneName)) errors.Add("--scene needs a scene name.");

        PlayTarget? playTarget = null;
        string? playText = parsed.GetValue(play);
        // With --play each condition adds its own error: "--play 1:3" alone reports both the
        // missing --headless and the missing --bot. Without it the checks form a chain, so
        // "--headless --bot --invulnerable" reports only --bot.
        if (playText != null)
        {
            if (!PlayTarget.TryParse(playText, out var target, out var playError)) errors.Add(playError);
            else playTarget = target;
            if (!isHeadless) errors.Add("--play runs without a window: add --headless.");
            if (!parsed.GetValue(bot)) errors.Add("--play needs --bot: nobody else is at the controls of a headless run.");
            if (frameCount > 0) errors.Add("--play runs until the mission ends; use --max-seconds instead of --frames.");
        }
        else if (parsed.GetValue(bot)) errors.Add("--bot only applies with --play MODE:LEVEL.");
        else if (parsed.GetValue(invulnerable) && (isHeadless || smokeDir != null))
            errors.Add("--invulnerable applies with --play MODE:LEVEL or in a window run, not with --headless alone or --smoke.");
        bool report = parsed.GetValue(uiReport), oneHit = parsed.GetValue(oneHitEnemies), keys = parsed.GetValue(debugKeys);
        // The report and the aids are for a window run by hand or by the real-input walk; a bot or smoke run has its own ways.
        if ((report || oneHit || keys) && (isHeadless || smokeDir != null))
            errors.Add("--ui-report, --one-hit-enemies and --debug-keys need a window run: they cannot be combined with --headless or --smoke.");
        double budget = parsed.GetValue(maxSeconds);
        // The finite test is needed for NaN, which the number reader accepts and which would slip
        // through both comparisons, as they are false for it. The range is checked even when
        // --play is absent.
        if (!double.IsFinite(budget) || budget <= 0 || budget > 86400) errors.Add($"--max-seconds must be above 0 and at most 86400, not {budget.ToString(CultureInfo.InvariantCulture)}.");

        // Presence is read from the option's result, not its value: a bare --validate-content
        // gives true here and a null folder below.
        bool validate = parsed.GetResult(validateContent) != null;
        string? validateDir = parsed.GetValue(validateContent);
        if (validateDir != null && string.IsNullOrWhiteSpace(validateDir)) errors.Add("--validate-content needs a folder, or nothing for the shipped one.");
        if (validate && (playText != null || smokeDir != null))
            errors.Add("--validate-content checks the files and exits; it cannot be combined with --play or --smoke.");

        if (errors.Count > 0) return new Result(null, errors);
        // `DisplayGiven` separates a choice from a default: "--size 1280x720" yields the same
        // width and height as no option, but sets it to true.
        return new Result(new AppOptions
        {
            WindowMode = mode,
            Width = width,
            Height = height,
            DisplayGiven = modes > 0 || sizeText != null,
            DataDirectory = data,
            Scene = sceneName,
            Mute = parsed.GetValue(mute),
            Seed = parsed.GetValue(seed),
            SmokeDirectory = smokeDir,
            Headless = isHeadless,
            Frames = frameCount,
            FreeCamera = parsed.GetValue(freeCamera),
            MaxFps = cap,
            ShowFps = parsed.GetValue(showFps),
            Play = playTarget,
            Bot = parsed.GetValue(bot),
            Invulnerable = parsed.GetValue(invulnerable),
            MaxSeconds = (float)budget,
            UiReport = report,
            OneHitEnemies = oneHit,
            DebugKeys = keys,
            ValidateContent = validate,
            ValidateDirectory = validateDir,
        }, []);
    }

    // Numbers are read the same under every culture: a German "0,5" must not become 5 nor 0.5 silently.
    private static Option<int> WholeNumber(string name, string description, int fallback) =>
        Read(name, description, fallback, TryParseWholeNumber, text => $"{name} needs a whole number, not '{text}'.");

    /// <summary>
    /// "0,5" fails to parse because group separators are not allowed, and the comma then selects
    /// the message that explains the decimal point.
    /// </summary>
    private static Option<double> Number(string name, string description, double fallback) =>
        Read(name, description, fallback, TryParseNumber, text => text.Contains(',')
            ? $"{name} needs a number with a point for its decimals (0.5), not '{text}'."
            : $"{name} needs a number, not '{text}'.");

    /// <summary>
    /// A delegate of its own is needed because `Func` cannot carry an `out` parameter.
    /// </summary>
    private delegate bool TryRead<T>(string text, out T value);

    /// <summary>
    /// The default factory supplies the value when the option is absent; the custom parser runs on
    /// the text when it is given.
    /// </summary>
    private static Option<T> Read<T>(string name, string description, T fallback, TryRead<T> tryRead, Func<string, string> problem) => new(name)
    {
        Description = description,
        HelpName = "N",
        DefaultValueFactory = _ => fallback,
        CustomParser = r =>
        {
            // A missing token becomes empty text, which both readers reject, so it ends as an
            // error and not as a number.
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (tryRead(text, out T value)) return value;
            r.AddError(problem(text));
            // Only fills the return value; the error just added stops `Parse` and `Invoke` before
            // it is used.
            return fallback;
        },
    };

    /// <summary>A whole number in digits with an optional sign, read the same under every culture.</summary>
    public static bool TryParseWholeNumber(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A number with a point for its decimals and no group separators, read the same under every culture.</summary>
    public static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out value);

    /// <summary>Reads "WIDTHxHEIGHT" (an x or ×, no spaces needed) within the supported range.</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        // Callers must go by the return value, since a failure can leave numbers behind: "640xabc"
        // gives width 640 and height 0.
        width = height = 0;
        error = "";
        // At most two parts are made, so "1x2x3" becomes "1" and "2x3", and the second fails as a
        // number. Only digits are allowed, so a sign is a format error, while "1280 x 720" passes
        // because each part is trimmed.
        var parts = text.Trim().Split(['x', 'X', '×'], 2);
        if (parts.Length != 2 ||
            !int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"--size must look like 1280x720, not '{text}'.";
            return false;
        }
        // Sees only numbers that fit an int; a longer one has already failed above with the format
        // message.
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide)
        {
            error = $"--size {width}x{height} is outside {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}.";
            return false;
        }
        return true;
    }
}
