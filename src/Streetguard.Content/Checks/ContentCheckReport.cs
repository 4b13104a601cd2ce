using Streetguard.Game.Data;

namespace Streetguard.Content.Checks;

/// <summary>What <see cref="ContentCheck"/> found: the content files it checked and every problem, each printed on one line.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Checked, IReadOnlyList<ContentProblem> Problems)
{
    public bool Clean => Problems.Count == 0;
}
