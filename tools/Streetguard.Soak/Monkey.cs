/*
 * Drives one GameSession with seeded random input and turns the outcome into an exit code. Run
 * stores a sentinel value, then loops: at each period boundary it lets go of all input and loads
 * the next shuffled scene, and on every frame it rolls for at most one kind of input before
 * stepping the game. The sets of held keys and touches mirror what was injected, so they must
 * change together with it. Once the session is disposed, the store file is read back and the
 * LogWatch counts decide the result together with it.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Soak;

/// <summary>
/// Random input across every registered scene, headless: key taps and holds, mouse moves, clicks and the wheel,
/// several touches at once, gamepad sticks, clicks on whatever control is on screen, focus loss, orientation
/// changes and the pointer captured or freed. The monkey moves on to the next scene (in an order shuffled by the
/// seed, level scenes with a random stored level) every few thousand frames, whatever the game did meanwhile.
/// It passes with no error in the log and a settings database that still opens cleanly and reads back.
/// </summary>
public static class Monkey
{
    private const string SentinelKey = "MonkeySentinel";
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    public static int Run(int frames, int seed, string? dataDirectory, TextWriter output)
    {
        string dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "streetguard-monkey-" + Guid.NewGuid().ToString("N"));
        // This generator makes the monkey's choices, apart from the runtime's own, which gets the
        // same seed. Adding, removing or reordering a draw shifts every later choice, so an old
        // seed no longer replays the same run.
        var random = new Random(seed);
        var visits = new Dictionary<string, int>(StringComparer.Ordinal);
        int keyEvents = 0, pointerEvents = 0, touchEvents = 0, clicksLanded = 0, clicksTried = 0, focusChanges = 0;
        long? quitAt = null;
        string sentinel = "seed " + seed.ToString(CultureInfo.InvariantCulture);
        LogWatch watch;
        int storeKeys;
        int links;

        // The session must end before the store is read back from disk. LogWatch only unsubscribes
        // when disposed, so its counts stay readable below; it goes before the runtime, so
        // messages logged during the runtime's disposal are not counted.
        using (var session = GameSession.Start(dir, seed))
        {
            var rt = session.Runtime;
            watch = session.Watch;
            PreferenceStore.SetString(SentinelKey, sentinel);
            // Counts scenes the game opens by itself too, so the totals can exceed the monkey's
            // own loads.
            rt.Scenes.SceneLoaded += s => visits[s.Name] = visits.GetValueOrDefault(s.Name) + 1;

            // Sorting first makes the shuffled order depend on the seed and the set of names, not
            // on the registry's order.
            var scenes = rt.Scenes.Registry.Names.Order(StringComparer.Ordinal).ToList();
            Shuffle(scenes, random);
            // With 20 scenes, 40000 frames give 2000 each; 6000 frames would give 300, are raised
            // to 600, and so reach only 10 scenes. Long runs wrap round to the first scene again.
            int period = Math.Clamp(frames / Math.Max(1, scenes.Count), 600, 4000);
            var injected = rt.Input.Injected;
            var held = new HashSet<Key>();
            var touches = new HashSet<int>();
            var events = EventSystem.For(rt);
            int next = 0;

            for (int frame = 0; frame < frames; frame++)
            {
                if (frame % period == 0)
                {
                    // Input and both sets are cleared together: a key left in the set would next
                    // be released instead of pressed.
                    injected.ReleaseAll();
                    held.Clear();
                    touches.Clear();
                    string name = scenes[next++ % scenes.Count];
                    if (name is "Level1" or "Level2")
                    {
                        // Mode and level are stored before the load so that the new scene can read
                        // them. The upper bound of Next is exclusive, hence the + 1.
                        PreferenceStore.SetInt("Mode", name == "Level1" ? 1 : 2);
                        PreferenceStore.SetInt(Constant._CurrentLevel, random.Next(1, Constant.LevelCount + 1));
                    }
                    // Undoes any time scale the previous scene left behind, such as a pause.
                    rt.Clock.Scale = 1f;
                    rt.Scenes.LoadScene(name);
                }

                var (w, h) = events.ScreenSize;
                Vector2 Anywhere() => new(random.NextSingle() * Math.Max(1, w), random.NextSingle() * Math.Max(1, h));
                double roll = random.NextDouble();
                // The bands are cumulative: 18% keys, 16% mouse, 16% touch, 8% control clicks, 2%
                // gamepad, then 0.2% focus, 0.2% screen size and 0.3% cursor lock. The remaining
                // 39.3% of frames inject nothing.
                if (roll < 0.18)
                {
                    var key = Keys[random.Next(Keys.Length)];
                    double how = random.NextDouble();
                    // Taps leave the set alone; otherwise the key toggles, since Add returns false
                    // for one already held.
                    if (how < 0.6) injected.TapKey(key);
                    else if (held.Add(key)) injected.PressKey(key);
                    else { held.Remove(key); injected.ReleaseKey(key); }
                    keyEvents++;
                }
                else if (roll < 0.34)
                {
                    double how = random.NextDouble();
                    if (how < 0.5) injected.MoveMouse(Anywhere());
                    else if (how < 0.7) injected.MoveMouseBy(new Vector2(random.NextSingle() * 80f - 40f, random.NextSingle() * 80f - 40f));
                    else if (how < 0.9) injected.ClickMouse(random.Next(3) switch { 0 => MouseButton.Left, 1 => MouseButton.Right, _ => MouseButton.Middle });
                    else injected.Scroll(random.Next(-3, 4));
                    pointerEvents++;
                }
                else if (roll < 0.50)
                {
                    // Four ids allow up to four touches at once; a touch that is down moves in 70%
                    // of its rolls and lifts in the rest.
                    int id = random.Next(4);
                    if (!touches.Contains(id)) { injected.TouchDown(id, Anywhere()); touches.Add(id); }
                    else if (random.NextDouble() < 0.7) injected.TouchMove(id, Anywhere());
                    else { injected.TouchUp(id); touches.Remove(id); }
                    touchEvents++;
                }
                else if (roll < 0.58)
                {
                    var controls = GameObject.FindObjectsOfType<UiControl>().Where(c => c.IsInteractive).ToList();
                    // Without this check an empty list would be indexed at 0 and throw.
                    if (controls.Count > 0)
                    {
                        clicksTried++;
                        if (events.Click(controls[random.Next(controls.Count)].GameObject)) clicksLanded++;
                    }
                }
                else if (roll < 0.60)
                {
                    if (random.NextDouble() < 0.5) injected.SetPadAxis(PadAxes[random.Next(PadAxes.Length)], random.NextSingle() * 2f - 1f);
                    else if (random.NextDouble() < 0.5) injected.PressPad(PadButtons[random.Next(PadButtons.Length)]);
                    else injected.ReleasePad(PadButtons[random.Next(PadButtons.Length)]);
                }
                else if (roll < 0.602)
                {
                    rt.SetFocus(!rt.App.HasFocus);
                    focusChanges++;
                }
                else if (roll < 0.604)
                {
                    bool portrait = random.NextDouble() < 0.3;
                    injected.SetScreenSize(portrait ? 720 : 1280, portrait ? 1280 : 720);
                }
                else if (roll < 0.607) rt.Input.CursorLocked = !rt.Input.CursorLocked;

                // A long loss of focus would leave the level paused for good; the player comes back.
                if (!rt.App.HasFocus && random.NextDouble() < 0.02) { rt.SetFocus(true); focusChanges++; }

                session.Step();
                // Only the first request is noted; the run goes on and the result is unaffected.
                if (rt.App.QuitRequested && quitAt == null) quitAt = frame;
            }
            injected.ReleaseAll();
            session.Step();
            links = session.OpenedLinks.Count;
        }

        bool storeOk = StoreCheck.ReadBack(Path.Combine(dir, PreferenceDatabase.FileName), SentinelKey, sentinel, out storeKeys, out string storeReport);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {frames} frames, seed {seed}, scenes opened: {string.Join(", ", visits.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key} ×{v.Value}"))}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {keyEvents} key, {pointerEvents} mouse, {touchEvents} touch events; {clicksLanded} of {clicksTried} control clicks landed; {focusChanges} focus changes; {links} links asked for{(quitAt is { } q ? $"; the game asked to quit at frame {q}" : "")}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {watch.Errors} errors ({watch.Exceptions} exceptions), {watch.Warnings} warnings in the log"));
        foreach (var e in watch.FirstErrors) output.WriteLine("  error: " + e);
        foreach (var w in watch.FirstWarnings.Distinct()) output.WriteLine("  warning: " + w);
        output.WriteLine("store: " + storeReport);
        // Warnings alone do not fail the run.
        bool ok = watch.Errors == 0 && storeOk;
        output.WriteLine(ok ? "monkey: passed" : "monkey: FAILED");
        return ok ? 0 : 1;
    }

    private static void Shuffle<T>(List<T> list, Random random)
    {
        // Each pass swaps item i with one from 0 to i, itself included: three items draw from 3,
        // then 2 places, giving 6 equally likely orders.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
