/*
 * Pins down what JsonFieldReader returns and reports for good, missing and faulty fields, down to
 * the exact wording. A table of cases names a getter, which Read turns into a call with fixed
 * limits and fallback, and the problems reported through the callback are collected in a list.
 * Further tests cover unknown fields, opening a text, and how a ContentProblem is written as one
 * line. The wording is compared in full, so changing a message in the reader means changing it
 * here.
 */
using System.Text.Json;
using Streetguard.Game.Data;

namespace Streetguard.Game.Tests.Data;

/// <summary>The checked reader every content loader stands on: each getter's value and the one problem it reports.</summary>
public sealed class JsonFieldReaderTests
{
    // Every getter reads field "n" of the case's object: whole numbers and numbers from 0 to 10 with fallback 1.
    private static object? Read(string getter, JsonFieldReader r, JsonElement e) => getter switch
    {
        "int" => r.Int(e, "", "n", 0, 10, 1),
        "int required" => r.Int(e, "", "n", 0, 10, 1, required: true),
        "int unbounded" => r.Int(e, "", "n", int.MinValue, int.MaxValue, 1),
        "float" => r.Float(e, "", "n", 0f, 10f, 1f),
        "float clamped" => r.Float(e, "", "n", 0f, 10f, 1f, clamp: true),
        "bool" => r.Bool(e, "", "n", true),
        "text" => r.String(e, "", "n", required: true, fallback: "none"),
        "any text" => r.String(e, "", "n", required: false, fallback: "none", nonEmpty: false),
        "secret" => r.String(e, "", "n", required: false, fallback: "", nonEmpty: false, secret: true, note: "kept off"),
        "one of" => r.OneOf(e, "", "n", ["gun.pistol", "gun.rifle"], "a known sound", "gun.rifle", StringComparer.OrdinalIgnoreCase),
        "enum" => r.Enum<DayOfWeek>(e, "", "n", "a day"),
        "list" => string.Join(",", r.List(e, "", "n", required: true,
            (x, f) => r.Object(x, f) ? r.Int(x, f, "at", 0, 10, 1, required: true).ToString(System.Globalization.CultureInfo.InvariantCulture) : null)),
        _ => throw new ArgumentException(getter),
    };

    /// <summary>
    /// The columns are getter, JSON text, expected value, field path of the problem and its
    /// message; a null path means that no problem may be reported. Both ends of the range 0 to 10
    /// are allowed. 1e39 is too large for a float and counts as out of range, quoted as it was
    /// written. With clamping, 12 becomes 10, but null has no nearest bound and gives the fallback
    /// 1. The secret case names the kind of value, "a number", and keeps the digits out of the
    /// message.
    /// </summary>
    public static TheoryData<string, string, object?, string?, string?> Cases() => new()
    {
        // Good values.
        { "int", """{ "n": 7 }""", 7, null, null },
        { "int", """{ "n": 0 }""", 0, null, null },
        { "int unbounded", """{ "n": -2147483648 }""", int.MinValue, null, null },
        { "float", """{ "n": 2.5 }""", 2.5f, null, null },
        { "float", """{ "n": 10 }""", 10f, null, null },
        { "bool", """{ "n": false }""", false, null, null },
        { "text", """{ "n": "  Dock  " }""", "Dock", null, null },
        { "any text", """{ "n": "" }""", "", null, null },
        { "one of", """{ "n": "GUN.Pistol" }""", "gun.pistol", null, null },
        { "enum", """{ "n": "friday" }""", DayOfWeek.Friday, null, null },
        { "list", """{ "n": [ { "at": 3 }, { "at": 4 } ] }""", "3,4", null, null },
        // An optional field that is absent answers its fallback and is no problem.
        { "int", "{}", 1, null, null },
        { "bool", "{}", true, null, null },
        { "enum", "{}", null, null, null },
        // Out of range.
        { "int", """{ "n": 11 }""", 1, "n", "must be a whole number from 0 to 10, not 11; using 1" },
        { "int", """{ "n": -1 }""", 1, "n", "must be a whole number from 0 to 10, not -1; using 1" },
        { "float", """{ "n": 10.5 }""", 1f, "n", "must be a number from 0 to 10, not 10.5; using 1" },
        { "float", """{ "n": 1e39 }""", 1f, "n", "must be a number from 0 to 10, not 1e39; using 1" },
        { "float clamped", """{ "n": 12 }""", 10f, "n", "must be a number from 0 to 10, not 12; 10 is used" },
        { "float clamped", """{ "n": -3 }""", 0f, "n", "must be a number from 0 to 10, not -3; 0 is used" },
        { "one of", """{ "n": "gun.laser" }""", "gun.rifle", "n", "\"gun.laser\" is not a known sound (gun.pistol, gun.rifle); using gun.rifle" },
        { "enum", """{ "n": "Funday" }""", null, "n", "\"Funday\" is not a day (Sunday, Monday, Tuesday, Wednesday, Thursday, Friday, Saturday)" },
        // Wrong type.
        { "int", """{ "n": 2.5 }""", 1, "n", "must be a whole number from 0 to 10, not 2.5; using 1" },
        { "int unbounded", """{ "n": "7" }""", 1, "n", "must be a whole number, not \"7\"; using 1" },
        { "float", """{ "n": "often" }""", 1f, "n", "must be a number from 0 to 10, not \"often\"; using 1" },
        { "float clamped", """{ "n": null }""", 1f, "n", "must be a number from 0 to 10, not null; using 1" },
        { "bool", """{ "n": "yes" }""", true, "n", "must be true or false, not \"yes\"; using true" },
        { "text", """{ "n": "   " }""", "none", "n", "must be a non-empty text, not \" \"; using none" },
        { "text", """{ "n": { "a": [1, 2] } }""", "none", "n", "must be a non-empty text, not { \"a\": [1, 2] }; using none" },
        { "any text", """{ "n": 5 }""", "none", "n", "must be a text, not 5; using none" },
        { "secret", """{ "n": 12345678 }""", "", "n", "must be a text, not a number; kept off" },
        { "list", """{ "n": 3 }""", "", "n", "must be a list, not 3" },
        { "list", """{ "n": [ 3 ] }""", "", "n[0]", "must be an object" },
        // Missing though required.
        { "int required", "{}", 1, "n", "missing; using 1" },
        { "text", """{ "m": "Dock" }""", "none", "n", "missing; using none" },
        { "list", "{}", "", "n", "missing" },
        // Nested paths.
        { "list", """{ "n": [ { "at": 3 }, { "at": "x" } ] }""", "3,1", "n[1].at", "must be a whole number from 0 to 10, not \"x\"; using 1" },
        { "list", """{ "n": [ { "at": 3 }, {} ] }""", "3,1", "n[1].at", "missing; using 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_getter_answers_the_value_or_its_fallback_and_reports_what_was_wrong(string getter, string json, object? value, string? field, string? message)
    {
        var problems = new List<ContentProblem>();
        // The last argument words the fallback that ends a message, as in "missing; using 1". A
        // note given to the getter takes its place ("kept off"), and a clamped number has its own
        // ending ("10 is used").
        var r = new JsonFieldReader("test.json", "level 2", problems.Add, v => "using " + v);
        // The elements belong to the document and cannot be read once it is disposed, so it stays
        // open until the test ends.
        using var doc = JsonFieldReader.Open(json, out string error)!;
        // Checked before the root is touched, so a case with malformed JSON fails with the
        // reader's reason rather than on a null document.
        Assert.Equal("", error);

        // List cases compare the entries joined with commas: in "3,1" the second entry's "at" was
        // unusable and fell back to 1, while the first kept its value.
        Assert.Equal(value, Read(getter, r, doc.RootElement));

        // Exactly one problem is allowed, so a fault inside a list must be reported at its own
        // path, such as n[1].at, and not a second time for the list.
        if (field == null) Assert.Empty(problems);
        else Assert.Equal(new ContentProblem("test.json", "level 2", field, message!), Assert.Single(problems));
    }

    [Fact]
    public void Unknown_fields_are_each_reported_with_the_known_ones_under_their_path()
    {
        var problems = new List<ContentProblem>();
        // Without the wording argument and with an empty entry name, messages carry neither a
        // fallback ending nor an entry part.
        var r = new JsonFieldReader("weapons.json", "", problems.Add);
        using var doc = JsonFieldReader.Open("""{ "list": [ { "at": 1, "wacth": true, "colour": "red" } ], "extra": 1 }""", out _)!;
        var root = doc.RootElement;
        // The reader for an entry reports to the same list but puts the entry's name into each
        // problem.
        var entry = r.ForEntry("weapon \"Mp5\"");

        // Looks at the fields directly in the given object. The misspelt "wacth" further down is
        // not found here; the nested object needs its own call, with its path passed in.
        r.Known(root, "", ["list"]);
        entry.Known(root.GetProperty("list")[0], "list[0]", ["at", "watch"], note: "ignored");

        // Problems come in the order of the calls, then in the order of the fields in the text;
        // "extra" leads although it stands last in the JSON.
        Assert.Equal(
        [
            "weapons.json: extra: is not a field of this entry (known: list)",
            "weapons.json: weapon \"Mp5\": list[0].wacth: is not a field of this entry (known: at, watch); ignored",
            "weapons.json: weapon \"Mp5\": list[0].colour: is not a field of this entry (known: at, watch); ignored",
        ], problems.Select(p => p.ToString()));
    }

    [Theory]
    [InlineData("{ \"n\": [1, ", true)]
    [InlineData("{ \"n\": 1, } // trailing comma and comment", false)]
    [InlineData("", true)]
    public void A_file_opens_as_the_content_files_are_written_or_says_why_not(string text, bool broken)
    {
        // A broken text gives a null document, which a using declaration accepts and simply does
        // not dispose.
        using var doc = JsonFieldReader.Open(text, out string error);
        Assert.Equal(broken, doc == null);
        // Together with the line above: a caller gets either a document or a reason, never both
        // and never neither. An empty text counts as broken; a trailing comma and a comment do
        // not.
        Assert.Equal(broken, error.Length > 0);
    }

    /// <summary>
    /// An empty entry or field is left out together with its colon, so a problem with the file as a
    /// whole reads "mode1.json: not found".
    /// </summary>
    [Theory]
    [InlineData("mode2.json", "level 7", "enemies[3].route", "gone", "mode2.json: level 7: enemies[3].route: gone")]
    [InlineData("mode1.json", "", "", "not found", "mode1.json: not found")]
    [InlineData("settings.json", "", "ads.fillRate", "missing", "settings.json: ads.fillRate: missing")]
    [InlineData("city1.json", "areas[2] 'Dock'", "", "must be an object", "city1.json: areas[2] 'Dock': must be an object")]
    public void A_problem_reads_as_one_line_of_its_file_entry_and_field(string file, string entry, string field, string message, string line) =>
        Assert.Equal(line, new ContentProblem(file, entry, field, message).ToString());
}
