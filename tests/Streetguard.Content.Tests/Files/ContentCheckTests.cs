/*
 * Runs the content check in process, through the same command line parser and runner the app uses,
 * and judges it by exit code and printed lines. Each case prepares a folder with the fixture,
 * often by changing one field of a shipped file, and passes it to one helper that captures output
 * and errors. The last printed line is the summary, and lines before it are problems. The final
 * test stops at the parser and checks which argument combinations it accepts.
 */
using Streetguard.App;
using Streetguard.Content.Files;

namespace Streetguard.Content.Tests.Files;

/// <summary><c>--validate-content [DIR]</c>: one line per problem, exit 0 when the folder is clean and 1 otherwise.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A null folder leaves the argument out, which selects the shipped folder. Empty entries are
    /// dropped from the split, so the line break at the end of the output does not count as a line.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Validate(string? dir)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new AppCommandLine().Parse(dir == null ? ["--validate-content"] : ["--validate-content", dir]).Options!;
        int code = AppRunner.Run(options, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public void A_folder_with_one_changed_and_one_broken_level_gets_one_line_for_the_broken_level_and_exit_1()
    {
        // Level 1 is changed but still valid and must add no line; only level 2 does. Together
        // with the summary that makes two lines.
        fixture.Write("mode1.json", ContentFixture.Mode1(changeLevel1: true, breakLevel2: true));

        var (code, lines, error) = Validate(fixture.Content);

        Assert.Equal(1, code);
        Assert.Equal("", error);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("mode1.json: level 2: area: 'Atlantis' is not an area of Day city; known: ", lines[0]);
        Assert.Equal($"Checked mode1.json in '{fixture.Content}': 1 problem.", lines[1]);
    }

    /// <summary>
    /// Holds the case name, the exit code and a text some output line must contain. Null means the
    /// summary must be the only line.
    /// </summary>
    public static TheoryData<string, int, string?> Folders() => new()
    {
        { "the shipped folder", 0, null },
        { "only the changed level", 0, null },
        { "no such folder", 1, ": no such folder" },
        { "none of the files", 1, "notes.txt: not a file the game reads" },
        { "a level off the grid", 1, "mode1.json: level 1: enemies[0].at: [400, 0] is off the navigation grid" },
        { "a weapon field", 1, "weapons.json: weapon \"Mp5\": magazine: must be a whole number from 1 to 500, not 0; using 12" },
        { "a settings field", 1, "settings.json: ads.fillRate: must be a number from 0 to 1, not 3; 1 is used" },
        { "a city area", 1, "city2.json: areas[0] 'Night Market': crossing: [9, 9] is not an inner crossing" },
        { "a link", 1, "city1.json: it is a symbolic link, which is not followed; the game uses its own" },
        { "a shipped folder short of a file", 1, "settings.json: missing; the game falls back to the copy built into it" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_folder_checks_out_with_its_exit_code_and_names_the_file_level_and_field_of_a_problem(string folder, int exit, string? line)
    {
        string? dir = fixture.Content;
        switch (folder)
        {
            case "the shipped folder": dir = null; break;
            case "only the changed level": fixture.Write("mode1.json", ContentFixture.Mode1()); break;
            case "no such folder": dir = Path.Combine(fixture.Root, "nowhere"); break;
            case "none of the files": fixture.Write("notes.txt", "my changes"); break;
            case "a level off the grid":
                // Moves the first enemy of the first level to x 400, which is valid JSON but lies
                // outside the city's grid.
                fixture.Write("mode1.json", ContentFixture.Edited("mode1.json", r => r["levels"]![0]!["enemies"]![0]!["at"] = new System.Text.Json.Nodes.JsonArray(400, 0)));
                break;
            case "a weapon field":
                // Entry 5 is the weapon the expected line calls "Mp5"; 0 is just under the allowed
                // minimum of 1.
                fixture.Write("weapons.json", ContentFixture.Edited("weapons.json", r => r["weapons"]![5]!["magazine"] = 0));
                break;
            case "a settings field":
                fixture.Write("settings.json", ContentFixture.Edited("settings.json", r => r["ads"]!["fillRate"] = 3));
                break;
            case "a city area":
                fixture.Write("city2.json", ContentFixture.Edited("city2.json", r =>
                {
                    // The name is set along with the crossing because the expected line quotes it,
                    // so the case does not depend on the shipped name.
                    r["areas"]![0]!["name"] = "Night Market";
                    r["areas"]![0]!["crossing"] = new System.Text.Json.Nodes.JsonArray(9, 9);
                }));
                break;
            case "a link":
                // The target is written to the fixture's root, outside the checked folder, so the
                // folder holds nothing but the link. Arguments are evaluated first, so the target
                // exists before the link is made.
                File.CreateSymbolicLink(Path.Combine(fixture.Content, "city1.json"), fixture.Write("city1.json", ContentFolder.ReadShipped("city1.json").Text!, fixture.Root));
                break;
        }

        // The incomplete shipped folder has no branch in the switch above: it replaces the shipped
        // folder itself and is checked with no folder argument.
        var (code, lines, _) = folder == "a shipped folder short of a file" ? ShippedWithout("settings.json") : Validate(dir);

        Assert.Equal(exit, code);
        // The pattern for failures takes both "1 problem." and "3 problems.", and the end anchor
        // ties the count to the close of the summary.
        Assert.Matches(exit == 0 ? ": no problems\\.$" : @": \d+ problems?\.$", lines[^1]);
        if (line == null) Assert.Single(lines);
        else Assert.True(lines.Any(l => l.Contains(line, StringComparison.Ordinal)), string.Join("\n", lines));
    }

    // The shipped folder is checked whole: a file missing from it is a problem, where a player's folder may hold just one.
    private (int Code, string[] Lines, string Error) ShippedWithout(string name)
    {
        string shipped = Path.Combine(fixture.Root, "shipped");
        foreach (var known in ContentFolder.KnownFiles.Where(k => k != name))
            fixture.Write(known, ContentFolder.ReadShipped(known).Text!, shipped);
        // The return sits inside the using, so the check has finished before the real shipped
        // folder is put back.
        using (ContentFolder.UseShippedFolder(shipped)) return Validate(null);
    }

    [Theory]
    [InlineData(new[] { "--validate-content" }, true, null, null)]
    [InlineData(new[] { "--validate-content", "mine/content" }, true, "mine/content", null)]
    [InlineData(new[] { "--headless" }, false, null, null)]
    [InlineData(new[] { "--validate-content", "--headless", "--play", "1:1", "--bot" }, false, null, "cannot be combined with --play or --smoke")]
    [InlineData(new[] { "--validate-content", " " }, false, null, "--validate-content needs a folder")]
    public void The_command_line_takes_the_folder_or_none(string[] args, bool validate, string? dir, string? problem)
    {
        var r = new AppCommandLine().Parse(args);
        // For a rejected command line only the errors are examined; the options are read just for
        // the accepted ones.
        if (problem != null) Assert.Contains(r.Errors, e => e.Contains(problem));
        else Assert.Equal((validate, dir), (r.Options!.ValidateContent, r.Options.ValidateDirectory));
    }
}
