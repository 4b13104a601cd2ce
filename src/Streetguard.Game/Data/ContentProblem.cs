namespace Streetguard.Game.Data;

/// <summary>
/// One thing wrong with a content file, in the shape every loader reports: the file (or its label), the entry inside
/// it ("level 3", "weapon \"Mp5\"", "areas[2] 'Dock'"; empty for the file as a whole), the field path inside the
/// entry ("enemies[0].at"; empty for the entry as a whole) and what is wrong, with what the game does instead.
/// </summary>
public sealed record ContentProblem(string File, string Entry, string Field, string Message)
{
    /// <summary>The one-line form the log and the content check print: "mode1.json: level 3: enemies[0].at: ...".</summary>
    public override string ToString()
    {
        var parts = new List<string>(4);
        foreach (var part in new[] { File, Entry, Field, Message })
            if (!string.IsNullOrEmpty(part)) parts.Add(part);
        return string.Join(": ", parts);
    }
}
