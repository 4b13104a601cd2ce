using Streetguard.Content.Checks;
using Streetguard.Content.Files;

namespace Streetguard.App;

/// <summary>
/// <c>--validate-content [DIR]</c>: the game's checks over a folder of content files (the shipped one when none is
/// given), one line per problem on standard output, then a summary. Exit 0 when clean, 1 otherwise. No window, no
/// data folder and no settings database are touched.
/// </summary>
public static class ContentCheckCommand
{
    public static int Run(string? directory, TextWriter output, TextWriter error)
    {
        string dir = directory ?? ContentFolder.ShippedDirectory;
        ContentCheckReport report;
        try
        {
            // The shipped folder must hold every file; a player's folder holds only the ones changed.
            report = ContentCheck.Run(Path.GetFullPath(dir), complete: directory == null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"streetguard: '{dir}' cannot be checked: {e.Message}");
            return ExitCodes.Failure;
        }
        foreach (var problem in report.Problems) output.WriteLine(problem.ToString());
        string files = report.Checked.Count == 0 ? "no content files" : string.Join(", ", report.Checked);
        string verdict = report.Clean ? "no problems" : report.Problems.Count == 1 ? "1 problem" : $"{report.Problems.Count} problems";
        output.WriteLine($"Checked {files} in '{dir}': {verdict}.");
        return report.Clean ? ExitCodes.Ok : ExitCodes.Failure;
    }
}
