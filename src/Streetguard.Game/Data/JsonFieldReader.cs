using System.Globalization;
using System.Text.Json;

namespace Streetguard.Game.Data;

/// <summary>
/// Checked reading of a content file's JSON. Each getter checks presence, type and range; a field that is wrong is
/// reported as a <see cref="ContentProblem"/> under the reader's file and entry, with the field's path
/// ("enemies[0].at"), and the getter answers its fallback. What the game does instead of a bad value is said after
/// the problem: per call, or from the reader's note for a fallback value ("using 12", "the default 1 applies").
/// </summary>
public sealed class JsonFieldReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Action<ContentProblem> report;
    private readonly Func<string, string>? fallbackNote;

    /// <param name="file">The file's name or label every problem is reported under.</param>
    /// <param name="entry">The entry of the file this reader reads; empty for the file as a whole.</param>
    /// <param name="report">Receives each problem as it is found.</param>
    /// <param name="fallbackNote">Words for a fallback that replaces a bad value, given the value as shown; none when null.</param>
    public JsonFieldReader(string file, string entry, Action<ContentProblem> report, Func<string, string>? fallbackNote = null)
    {
        File = file;
        Entry = entry;
        this.report = report;
        this.fallbackNote = fallbackNote;
    }

    public string File { get; }
    public string Entry { get; }

    /// <summary>A reader of another entry of the same file, reporting to the same place in the same words.</summary>
    public JsonFieldReader ForEntry(string entry) => new(File, entry, report, fallbackNote);

    /// <summary>Parses <paramref name="text"/> as the content files are written (comments and trailing commas allowed).</summary>
    /// <returns>The document, or null with the parser's reason in <paramref name="error"/>.</returns>
    public static JsonDocument? Open(string text, out string error)
    {
        try
        {
            error = "";
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The path of field <paramref name="name"/> inside <paramref name="parent"/> ("" for the entry itself).</summary>
    public static string Path(string parent, string name) => string.IsNullOrEmpty(parent) ? name : parent + "." + name;

    /// <summary>Reports <paramref name="message"/> about <paramref name="field"/>, followed by <paramref name="note"/> when there is one.</summary>
    public void Problem(string field, string message, string? note = null) =>
        report(new ContentProblem(File, Entry, field, string.IsNullOrEmpty(note) ? message : message + "; " + note));

    /// <summary>True when <paramref name="e"/> is an object; otherwise reported under <paramref name="field"/>.</summary>
    public bool Object(JsonElement e, string field, string? note = null)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Problem(field, "must be an object", note);
        return false;
    }

    /// <summary>Reports every field of <paramref name="e"/> not among <paramref name="names"/>, so a misspelt name never passes as a default.</summary>
    public void Known(JsonElement e, string parent, IReadOnlyCollection<string> names, string? note = null)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
            if (!names.Contains(p.Name))
                Problem(Path(parent, p.Name), "is not a field of this entry (known: " + string.Join(", ", names) + ")", note);
    }

    /// <summary>The field's value when present; a missing field is reported only when <paramref name="required"/>.</summary>
    public bool TryGet(JsonElement e, string parent, string name, bool required, out JsonElement value, string? note = null)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out value)) return true;
        value = default;
        if (required) Problem(Path(parent, name), "missing", note);
        return false;
    }

    /// <summary>
    /// A text. With <paramref name="nonEmpty"/> a blank text is refused too, and the text is answered trimmed unless
    /// <paramref name="trim"/> is false. A <paramref name="secret"/> value is never shown in a problem, only its kind.
    /// </summary>
    public string? String(JsonElement e, string parent, string name, bool required, string? fallback = null, bool nonEmpty = true,
        bool trim = true, bool secret = false, string? note = null)
    {
        note ??= fallback == null ? null : NoteFor(fallback);
        if (!TryGet(e, parent, name, required, out var v, note)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            if (!nonEmpty) return s;
            if (!string.IsNullOrWhiteSpace(s)) return trim ? s.Trim() : s;
        }
        Problem(Path(parent, name), $"must be a {(nonEmpty ? "non-empty " : "")}text, not {(secret ? KindOf(v) : Shown(v))}", note);
        return fallback;
    }

    /// <summary>True or false.</summary>
    public bool Bool(JsonElement e, string parent, string name, bool fallback, bool required = false, string? note = null)
    {
        note ??= NoteFor(fallback ? "true" : "false");
        if (!TryGet(e, parent, name, required, out var v, note)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(Path(parent, name), $"must be true or false, not {Shown(v)}", note);
        return fallback;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (no bounds said when they are int's own).</summary>
    public int Int(JsonElement e, string parent, string name, int min, int max, int fallback, bool required = false, string? note = null)
    {
        note ??= NoteFor(fallback.ToString(CultureInfo.InvariantCulture));
        if (!TryGet(e, parent, name, required, out var v, note)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        bool bounded = min != int.MinValue || max != int.MaxValue;
        Problem(Path(parent, name), bounded ? $"must be a whole number from {min} to {max}, not {Shown(v)}" : $"must be a whole number, not {Shown(v)}", note);
        return fallback;
    }

    /// <summary>
    /// A finite number from <paramref name="min"/> to <paramref name="max"/>. A number outside the range answers the
    /// fallback, or with <paramref name="clamp"/> the nearest end of the range, which the problem names.
    /// </summary>
    public float Float(JsonElement e, string parent, string name, float min, float max, float fallback, bool required = false,
        bool clamp = false, string? note = null)
    {
        string range = FormattableString.Invariant($"must be a number from {min} to {max}");
        string? fallbackNote = note ?? NoteFor(Show(fallback));
        if (!TryGet(e, parent, name, required, out var v, fallbackNote)) return fallback;
        // Read as a double and compared so; a value beyond float's own range is no number the game can use.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d))
        {
            Problem(Path(parent, name), $"{range}, not {Shown(v)}", fallbackNote);
            return fallback;
        }
        if (d >= min && d <= max) return (float)d;
        if (!clamp)
        {
            Problem(Path(parent, name), $"{range}, not {Shown(v)}", fallbackNote);
            return fallback;
        }
        float clamped = d < min ? min : max;
        Problem(Path(parent, name), $"{range}, not {Shown(v)}", note ?? Show(clamped) + " is used");
        return clamped;
    }

    /// <summary>
    /// One of <paramref name="names"/>, answered as the list spells it; <paramref name="what"/> names the list in the
    /// problem ("a known sound").
    /// </summary>
    public string? OneOf(JsonElement e, string parent, string name, IReadOnlyCollection<string> names, string what, string? fallback,
        StringComparer comparer, bool required = false, string? note = null)
    {
        note ??= fallback == null ? null : NoteFor(fallback);
        if (!TryGet(e, parent, name, required, out var v, note)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            foreach (var n in names)
                if (comparer.Equals(n, s)) return n;
        }
        Problem(Path(parent, name), $"{Shown(v)} is not {what} ({string.Join(", ", names)})", note);
        return fallback;
    }

    /// <summary>A member of <typeparamref name="T"/> by name, in any case; null (with no problem) when absent.</summary>
    public T? Enum<T>(JsonElement e, string parent, string name, string what, string? note = null) where T : struct, Enum
    {
        if (!TryGet(e, parent, name, required: false, out var v, note)) return null;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), true, out T value) && System.Enum.IsDefined(value))
            return value;
        Problem(Path(parent, name), $"{Shown(v)} is not {what} ({string.Join(", ", System.Enum.GetNames<T>())})", note);
        return null;
    }

    /// <summary>The field as a list; one that is not a list is reported and answers false.</summary>
    public bool Array(JsonElement e, string parent, string name, bool required, out JsonElement list, string? note = null)
    {
        if (!TryGet(e, parent, name, required, out list, note)) return false;
        if (list.ValueKind == JsonValueKind.Array) return true;
        Problem(Path(parent, name), $"must be a list, not {Shown(list)}", note);
        return false;
    }

    /// <summary>
    /// Each item of a list through <paramref name="read"/>, which gets the item's path ("enemies[2]") and answers
    /// null for an item it reported and dropped.
    /// </summary>
    public IReadOnlyList<T> List<T>(JsonElement e, string parent, string name, bool required, Func<JsonElement, string, T?> read,
        string? note = null) where T : class
    {
        var result = new List<T>();
        if (!Array(e, parent, name, required, out var list, note)) return result;
        string field = Path(parent, name);
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (read(item, $"{field}[{i}]") is { } value) result.Add(value);
            i++;
        }
        return result;
    }

    /// <summary>True when <paramref name="v"/> is a list of exactly <paramref name="values"/>' length of finite numbers.</summary>
    public static bool TryNumbers(JsonElement v, Span<double> values)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != values.Length) return false;
        for (int i = 0; i < values.Length; i++)
            if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetDouble(out values[i]) || !double.IsFinite(values[i])) return false;
        return true;
    }

    /// <summary>True when <paramref name="v"/> is a list of exactly <paramref name="values"/>' length of whole numbers.</summary>
    public static bool TryWholeNumbers(JsonElement v, Span<int> values)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != values.Length) return false;
        for (int i = 0; i < values.Length; i++)
            if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetInt32(out values[i])) return false;
        return true;
    }

    /// <summary>A value as a problem shows it: on one line, cut short past 40 characters.</summary>
    public static string Shown(JsonElement v)
    {
        // A file laid out over several lines would break the one-line report; runs of white space become one.
        string raw = string.Join(' ', v.GetRawText().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }

    /// <summary>What kind of value <paramref name="v"/> is, for a problem that must not show the value itself.</summary>
    public static string KindOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    private string? NoteFor(string shownFallback) => fallbackNote?.Invoke(shownFallback);
}
