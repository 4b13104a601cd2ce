using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Content.Scenes;

/// <summary>The practice fight's score line: enemies down out of the scene's total, read from the kill counter.</summary>
public sealed class SkirmishTally : Behaviour
{
    public Text? label;
    public int total;

    private int shown = -1;

    // The kill counter belongs to the mission; this practice fight is its own mission and starts it from zero.
    protected override void OnCreate() => Constant.killEnemy = 0;

    protected override void OnUpdate()
    {
        int kills = Constant.killEnemy;
        if (kills == shown || label == null) return;
        shown = kills;
        var c = CultureInfo.InvariantCulture;
        label.Value = kills >= total
            ? $"Area clear: {kills.ToString(c)} of {total.ToString(c)} down"
            : $"Enemies down {kills.ToString(c)} / {total.ToString(c)}";
    }
}
