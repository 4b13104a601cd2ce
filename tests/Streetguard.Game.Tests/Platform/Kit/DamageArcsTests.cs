using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>The arcs that point at whoever shot the player: bearing, following the shooter as the view turns, one per shooter, fading.</summary>
public sealed class DamageArcsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform view;
    private readonly DamageArcs arcs;

    public DamageArcsTests()
    {
        using (host.Runtime.Objects.BeginBuild())
        {
            // The camera stands 3 m behind the player, as over the shoulder: bearings are the player's, not the camera's.
            view = new GameObject("View").Transform;
            view.Position = new Vector3(0f, 1.6f, -3f);
            var player = new GameObject("Player").Transform;
            var layer = new GameObject("Arcs");
            RectTransform.Of(layer).Stretch();
            var images = new Image?[3];
            for (int i = 0; i < images.Length; i++)
            {
                var go = new GameObject("Arc" + i);
                go.Transform.SetParent(layer.Transform, false);
                images[i] = go.AddComponent<Image>();
            }
            arcs = layer.AddComponent<DamageArcs>();
            arcs.arcs = images;
            arcs.view = view;
            arcs.player = player;
        }
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static GameObject Shooter(Vector3 at)
    {
        var go = new GameObject("Shooter");
        go.Transform.Position = at;
        return go;
    }

    private Image Arc(int i) => arcs.arcs[i]!;

    public static TheoryData<string, float, float, float> Bearings => new()
    {
        // where the shooter stands (x, z from the player, who faces +z) and the screen angle expected
        { "ahead", 0f, 20f, 0f },
        { "right", 20f, 0f, -90f },
        { "left", -20f, 0f, 90f },
        { "behind", 0f, -20f, 180f },
        { "ahead right", 10f, 10f, -45f },
        { "behind left", -10f, -10f, 135f },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void The_arc_points_at_the_shooter_on_the_edge_of_the_screen(string where, float x, float z, float angle)
    {
        arcs.Show(Shooter(new Vector3(x, 1.5f, z)), new Vector3(x, 1.5f, z));
        host.Step();

        var rect = Arc(0).RectTransform;
        Assert.True(Arc(0).Enabled, where);
        Assert.Equal(0f, Angles.DeltaAngle(angle, rect.Rotation), 1);
        // Right of the view sits right of centre, ahead above it, behind below it.
        float rad = angle * Angles.Deg2Rad;
        Assert.Equal(0.5f - DamageArcs.Reach.X * MathF.Sin(rad), rect.AnchorMin.X, 3);
        Assert.Equal(0.5f - DamageArcs.Reach.Y * MathF.Cos(rad), rect.AnchorMin.Y, 3);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        Assert.False(Arc(1).Enabled);
    }

    [Fact]
    public void An_arc_follows_its_shooter_as_the_player_turns_and_as_the_shooter_moves()
    {
        var shooter = Shooter(new Vector3(20f, 1.5f, 0f));
        arcs.Show(shooter, shooter.Transform.Position);
        host.Step();
        Assert.Equal(-90f, Arc(0).RectTransform.Rotation, 1);

        view.Rotation = Angles.Euler(0f, 90f, 0f); // the player turns right to face the shooter
        host.Step();
        Assert.Equal(0f, Angles.DeltaAngle(0f, Arc(0).RectTransform.Rotation), 1);
        Assert.True(Arc(0).RectTransform.AnchorMin.Y < 0.2f, "ahead is the top edge");

        shooter.Transform.Position = new Vector3(0f, 1.5f, -20f); // runs round to the player's right
        host.Step();
        Assert.Equal(-90f, Arc(0).RectTransform.Rotation, 1);

        // Gone, the shooter is remembered where the shot came from.
        GameObject.Destroy(shooter);
        host.Step(2);
        Assert.Equal(0f, Angles.DeltaAngle(0f, Arc(0).RectTransform.Rotation), 1);
    }

    [Fact]
    public void Each_shooter_has_its_own_arc_a_repeated_hit_keeps_it_and_a_fourth_takes_the_oldest()
    {
        var a = Shooter(new Vector3(20f, 0f, 0f));
        var b = Shooter(new Vector3(-20f, 0f, 0f));
        var c = Shooter(new Vector3(0f, 0f, -20f));
        arcs.Show(a, a.Transform.Position);
        host.StepSeconds(0.1f);
        arcs.Show(b, b.Transform.Position);
        host.StepSeconds(0.05f);
        arcs.Show(a, a.Transform.Position);
        host.Step();
        Assert.Equal(2, arcs.ShowingCount);
        Assert.Equal(-90f, arcs.AngleOf(0)!.Value, 1);
        Assert.Equal(90f, arcs.AngleOf(1)!.Value, 1);

        host.StepSeconds(0.1f);
        arcs.Show(c, c.Transform.Position);
        host.StepSeconds(0.1f);
        var d = Shooter(new Vector3(0f, 0f, 20f));
        arcs.Show(d, d.Transform.Position); // all three taken: b's arc, the oldest since a was hit again, goes to d
        host.Step();
        Assert.Equal(3, arcs.ShowingCount);
        Assert.Equal(-90f, arcs.AngleOf(0)!.Value, 1);
        Assert.Equal(0f, arcs.AngleOf(1)!.Value, 1);
        Assert.Equal(180f, MathF.Abs(arcs.AngleOf(2)!.Value), 1);
    }

    [Fact]
    public void An_arc_holds_then_fades_out_within_about_a_second_and_hides_while_the_game_stands_still()
    {
        var a = Shooter(new Vector3(20f, 0f, 0f));
        arcs.Show(a, a.Transform.Position);
        host.Step();
        float full = Arc(0).Color.A;
        Assert.True(full > 0.8f);
        Time.Scale = 0f; // a pause or end panel is up
        host.Step();
        Assert.False(Arc(0).Enabled);
        Time.Scale = 1f;
        host.Step();
        Assert.True(Arc(0).Enabled);

        host.StepSeconds(DamageArcs.HoldSeconds + 0.3f);
        Assert.InRange(Arc(0).Color.A, 0.05f, full - 0.1f);

        host.StepSeconds(DamageArcs.ShowSeconds - DamageArcs.HoldSeconds);
        Assert.False(Arc(0).Enabled);
        Assert.Equal(0, arcs.ShowingCount);
        Assert.Null(arcs.AngleOf(0));
    }
}
