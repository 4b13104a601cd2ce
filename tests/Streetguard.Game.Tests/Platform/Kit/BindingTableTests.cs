/*
 * Compares the resolved key bindings, line by line, with a recorded text embedded in the test
 * assembly. Each test obtains a table in its own way (loading a stored string, running a game, or
 * applying the desktop settings), turns it into text with Dump and hands it to AssertRecorded
 * under a name. That name must match a "== name" heading in the recording, which is read once into
 * a shared dictionary. An intended change to the bindings therefore needs the recording changed
 * too.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>
/// The whole resolved table (every button and axis with its controls in order, the axes' smoothing, what the key
/// screen shows and what loading reported) for the ways the game comes by its bindings, against a recorded copy.
/// A change to where defaults are declared must leave every line of it as it was.
/// </summary>
public sealed class BindingTableTests
{
    private const string OldKeyScreenStore =
        "button Forward=Key.W,Key.UpArrow;axis Vertical=Key.S/Key.W,Key.DownArrow/Key.UpArrow,Pad.LeftY;button Jump=Key.J,Pad.South;" +
        "button Use=Key.E,Pad.North;button Fire1=Mouse.Left,Key.LeftControl,Pad.RightTrigger;button Aim=Mouse.Right,Pad.LeftTrigger";

    /// <summary>
    /// The first value doubles as the heading to look up in the recording, so renaming a case means
    /// renaming its section as well.
    /// </summary>
    public static TheoryData<string, string?> StoredCases => new()
    {
        { "nothing stored", null },
        { "an empty store", "" },
        { "the old key screen's store", OldKeyScreenStore },
        { "a store that knows lean and crouch", OldKeyScreenStore + ";button Lean Right=Key.G;button Crouch=Key.C,Key.LeftControl" },
        { "unbound entries", "button Use=;button Lean Left=;button Crouch=;button Medkit=" },
        { "a stored key another action holds", "button Jump=Key.C;button Reload=Key.F" },
        { "damaged entries", "garbage;button Fire1=Key.Zzz;axis Vertical=Key.A;knob X=Key.A;button Run=Key.LeftShift,Key.Q" },
    };

    [Theory]
    [MemberData(nameof(StoredCases))]
    public void A_stored_table_resolves_as_recorded(string name, string? stored)
    {
        // Load adds what it could not accept to this list, and Dump prints it, so the reports are
        // compared along with the bindings.
        var problems = new List<string>();
        var b = PlayerBindings.Load(stored, problems);
        AssertRecorded(name, Dump(b, problems));
    }

    [Fact]
    public void The_runtime_s_table_with_a_player_in_play_resolves_as_recorded()
    {
        using var game = new GameHost();
        game.Load("Street", () =>
        {
            var player = new GameObject("FPS Player");
            player.AddComponent<PlayerCore>();
            player.AddComponent<InputState>();
        });
        game.Step(2);
        AssertRecorded("a player in a fresh runtime", Dump(game.Runtime.Input.Bindings));

        // Loading an empty string while a player exists must give its own recorded result; the
        // step after it lets the running components have a frame before the dump.
        game.Runtime.Input.LoadBindings("");
        game.Step();
        AssertRecorded("the defaults reloaded in play", Dump(game.Runtime.Input.Bindings));
    }

    [Fact]
    public void The_settings_put_in_force_resolve_as_recorded()
    {
        using var game = new GameHost();
        // The overrides are written to the settings first, since ApplyToRuntime is what carries
        // the stored text into the runtime's bindings.
        DesktopSettings.KeyBindings.Write("button Jump=Key.J;button Lean Left=Key.A;button Left=Key.Q");
        DesktopSettings.ApplyToRuntime();
        AssertRecorded("stored overrides put in force", Dump(game.Runtime.Input.Bindings));
    }

    private static string Dump(InputBindings b, List<string>? problems = null)
    {
        // By name: the order names were declared in is not something a player meets.
        var sb = new StringBuilder();
        // The serialised form is entries like "button Jump=Key.J" joined by semicolons. Sorting
        // uses the text between the kind and the equals sign, here "Jump", with buttons before
        // axes.
        var entries = b.Serialize().Split(';');
        foreach (var kind in new[] { "button ", "axis " })
            foreach (var entry in entries.Where(e => e.StartsWith(kind, StringComparison.Ordinal)).OrderBy(e => e[kind.Length..e.IndexOf('=')], StringComparer.Ordinal))
                sb.Append(entry).Append('\n');
        foreach (var name in b.AxisNames.Order(StringComparer.Ordinal))
        {
            var a = b.GetAxis(name)!;
            // The invariant culture keeps the decimal point the same on every machine; a local
            // decimal comma would break the comparison.
            sb.Append(CultureInfo.InvariantCulture, $"smoothing {name}: {a.Sensitivity} {a.Gravity} {a.Snap} {a.DeadZone}\n");
        }
        foreach (var action in KeyRebinding.Actions) sb.Append("shown ").Append(action.Label).Append(": ").Append(KeyRebinding.Shown(b, action)).Append('\n');
        foreach (var p in problems ?? []) sb.Append("problem ").Append(p).Append('\n');
        return sb.ToString();
    }

    private static readonly Dictionary<string, string> Recorded = ReadRecorded();

    private static void AssertRecorded(string name, string actual)
    {
        // For an unknown name the message prints the whole table of this run, ready to be compared
        // or recorded.
        Assert.True(Recorded.TryGetValue(name, out var expected), $"No recorded table for '{name}'. This run's:\n{actual}");
        var want = expected!.Split('\n');
        var got = actual.Split('\n');
        // Runs to the longer of the two texts and uses "(end)" for the shorter, so a missing or
        // extra line is reported by its number instead of overrunning an array.
        for (int i = 0; i < Math.Max(want.Length, got.Length); i++)
        {
            string w = i < want.Length ? want[i] : "(end)", g = i < got.Length ? got[i] : "(end)";
            Assert.True(w == g, $"'{name}', line {i + 1}: recorded '{w}', now '{g}'.");
        }
    }

    /// <summary>The recorded copy: sections headed "== name", one line per entry.</summary>
    private static Dictionary<string, string> ReadRecorded()
    {
        // The resource is looked up by this exact name, without a namespace prefix, so the project
        // has to embed it under that name.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("BindingTables.txt")
            ?? throw new InvalidOperationException("The recorded binding tables are not embedded.");
        using var reader = new StreamReader(stream);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string? section = null;
        var body = new StringBuilder();
        // Stores the section gathered so far and empties the buffer. Text before the first heading
        // belongs to no section and is dropped.
        void Close()
        {
            if (section != null) result[section] = body.ToString();
            body.Clear();
        }
        // ReadLine strips either kind of line ending and the body gets a plain newline, as in
        // Dump. A blank line before the next heading counts as part of the section and would make
        // the comparison fail.
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            if (line.StartsWith("== ", StringComparison.Ordinal)) { Close(); section = line[3..]; }
            else if (section != null) body.Append(line).Append('\n');
        }
        // No heading follows the last section, so it has to be closed here or it would be lost.
        Close();
        return result;
    }
}
