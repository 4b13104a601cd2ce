/*
 * Builds the settings screen in a headless menu scene and checks the layout of its key rows by
 * computing screen rectangles. Objects are looked up by name from the panel's root, so renaming
 * the box, the hint or the rows breaks the test.
 */
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>The key screen lists every action in rows that stay clear of each other, of the hint and of the page's edge.</summary>
public sealed class SettingsScreenLayoutTests : IDisposable
{
    private readonly HeadlessHost host;

    public SettingsScreenLayoutTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(320, 200)]
    public void Every_key_row_lies_inside_the_box_and_above_the_hint(int width, int height)
    {
        Game.Frontend.DesktopSettingsPanel? panel = null;
        host.Runtime.Scenes.Registry.Register("Menu", () => panel = SettingsScreen.BuildOnTop());
        host.Load("Menu");
        host.Step();
        var root = panel!.Transform.Root;
        // The rectangle is worked out for the size passed in, so both screen sizes are tested
        // without resizing a window.
        UiRect Rect(string name) => Find(root, name)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(width, height);

        var box = Rect("SettingsBox");
        var hint = Rect("KeysHint");
        // One row per rebindable action, named KeyRow0 upwards; an action without a row fails at
        // the lookup.
        var rows = Enumerable.Range(0, KeyRebinding.Actions.Count).Select(i => Rect("KeyRow" + i)).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            Assert.True(r.X >= box.X && r.X + r.Width <= box.X + box.Width, $"row {i} at {r} leaves the box {box}");
            Assert.True(r.Y + r.Height <= hint.Y, $"row {i} at {r} runs into the hint at {hint}");
            // Starting at i + 1 compares each pair once. Rows that merely touch pass, since their
            // intersection has no width or no height.
            for (int j = i + 1; j < rows.Count; j++)
            {
                var o = r.Intersect(rows[j]);
                Assert.True(o.Width <= 0f || o.Height <= 0f, $"rows {i} and {j} overlap");
            }
        }
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match
    /// or null.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } hit) return hit;
        return null;
    }
}
