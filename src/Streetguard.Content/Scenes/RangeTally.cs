/*
 * Keeps the range's running score. Boards and the dummy report through the public methods, which
 * only store values and set a flag; OnUpdate then rewrites the label once, however many hits
 * landed since the last frame.
 */
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Content.Scenes;

/// <summary>The practice range's score line: boards knocked down, dummies dropped, and the last hit's damage.</summary>
public sealed class RangeTally : Behaviour
{
    public Text? label;
    public int boardsDown;
    public int dummiesDown;
    public float lastDamage;
    private bool dirty = true;

    public void BoardDown() { boardsDown++; dirty = true; }
    public void DummyDown() { dummiesDown++; dirty = true; }

    public void Hit(float damage)
    {
        lastDamage = damage;
        dirty = true;
    }

    protected override void OnUpdate()
    {
        // Without a label the flag stays set, so the text appears once one is assigned.
        if (!dirty || label == null) return;
        dirty = false;
        var c = CultureInfo.InvariantCulture;
        label.Value = $"Boards down {boardsDown.ToString(c)}   Dummy down {dummiesDown.ToString(c)}   Last hit {MathF.Round(lastDamage).ToString(c)}";
    }
}
