using System.Text.Json.Nodes;
using Streetguard.Content.Files;

namespace Streetguard.Content.Tests.Files;

/// <summary>
/// A throw-away folder standing in for a data folder (with its <c>content/</c>) or a folder to check, and the shipped
/// level file with the two edits the cases use: level 1 of mode 1 with three enemies close to the player's start (still
/// winnable) and level 2 sent to an area the city does not have.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "streetguard-content-test-" + Guid.NewGuid().ToString("N"));
        Content = ContentFolder.PlayerDirectoryIn(Root);
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }
    public string Content { get; }

    public string Write(string name, string text, string? folder = null)
    {
        string path = Path.Combine(folder ?? Content, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The shipped mode-1 levels, level 1 down to three enemies in front of the player, and level 2 broken when asked.</summary>
    public static string Mode1(bool changeLevel1 = true, bool breakLevel2 = false)
    {
        var root = JsonNode.Parse(ContentFolder.ReadShipped("mode1.json").Text!)!;
        var levels = root["levels"]!.AsArray();
        if (changeLevel1)
        {
            var enemies = levels.First(l => l!["level"]!.GetValue<int>() == 1)!["enemies"]!.AsArray();
            while (enemies.Count > 3) enemies.RemoveAt(enemies.Count - 1);
            double[][] at = [[-3, -12], [0, -11], [3, -12]];
            for (int i = 0; i < 3; i++) enemies[i]!["at"] = new JsonArray(at[i][0], at[i][1]);
        }
        if (breakLevel2) levels.First(l => l!["level"]!.GetValue<int>() == 2)!["area"] = "Atlantis";
        return root.ToJsonString();
    }

    /// <summary>The shipped text of <paramref name="name"/> with one field of one entry replaced.</summary>
    public static string Edited(string name, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(ContentFolder.ReadShipped(name).Text!)!;
        edit(root);
        return root.ToJsonString();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
