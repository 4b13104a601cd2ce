namespace Streetguard.Content.Checks;

/// <summary>What <see cref="ContentCheck"/> found: the content files it checked and one line per problem.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Checked, IReadOnlyList<string> Problems)
{
    public bool Clean => Problems.Count == 0;
}
