/*
 * Checks how anchors, pivot, position, size and canvas scale become screen pixels, with y down and
 * anchor (0, 0) at the parent's top-left. Most tests build a small tree under a canvas and pass an
 * explicit window size to GetScreenRect or GetLayout, so no frame has to run. The last one uses
 * the overload without a size, which follows the window reported through the input. Rects are
 * worked out in canvas units against a 1280 × 720 reference and then multiplied by the canvas's
 * scale factor.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta. The pivot sits at the anchor
    /// point plus anchoredPosition, and the top-left is that point minus pivot × size.
    /// "bottom-right inset": 1280 - 10 - 100 = 1170 and 720 - 20 - 50 = 650. With spread anchors
    /// the anchor point lies at the pivot's fraction between them: "top strip" is 1280 - 100 = 1180
    /// wide, so x = 640 - 590 = 50.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, int, int, UiRect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, window, expected pixels
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), 1280, 720, new(540, 310, 200, 100) },
        { "centred, 1.5x window", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), 1920, 1080, new(810, 465, 300, 150) },
        { "top-left inset", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), 1280, 720, new(10, 20, 100, 50) },
        { "top-left inset, 1.5x", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), 1920, 1080, new(15, 30, 150, 75) },
        { "bottom-right inset", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), 1280, 720, new(1170, 650, 100, 50) },
        { "bottom-right inset, 1.5x", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), 1920, 1080, new(1755, 975, 150, 75) },
        { "stretch with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), 1280, 720, new(20, 10, 1240, 700) },
        // 2560 × 720 at match 0.5: 2^0.5 px per unit, so the canvas is 1810.19 × 509.12 units.
        { "stretch, wide window", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), 2560, 720, new(28.284f, 14.142f, 2503.43f, 691.72f) },
        { "top strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 8), new(-100, 40), 1280, 720, new(50, 8, 1180, 40) },
        { "top strip, 1.5x", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 8), new(-100, 40), 1920, 1080, new(75, 12, 1770, 60) },
        { "pivot at bottom-left", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(100, 50), 1280, 720, new(640, 310, 100, 50) },
        { "pivot at bottom-left, 1.5x", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(100, 50), 1920, 1080, new(960, 465, 150, 75) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rect(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos,
        Vector2 size, int w, int h, UiRect expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        // The fields are set by hand instead of through Box, whose Place call would choose the
        // anchors that the case is meant to choose.
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;

        var r = rt.GetScreenRect(w, h);

        Near(expected.X, r.X, 0.01f); Near(expected.Y, r.Y, 0.01f);
        Near(expected.Width, r.Width, 0.01f); Near(expected.Height, r.Height, 0.01f);
    }

    /// <summary>
    /// The factor matches (w / 1280)^(1 - match) × (h / 720)^match. For 2560 × 720 at 0.5 that is
    /// √2 × 1 = 1.41421, where a plain average would give 1.5; match 0 follows the width alone and
    /// match 1 the height alone. An empty window gives 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(0, 0, 0.5f, 1f)]
    public void Canvas_scales_with_the_window_by_the_match_factor(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost();
        var c = Canvas();
        c.MatchWidthOrHeight = match;
        Near(expected, c.ScaleFactor(w, h), 1e-4f);
    }

    [Fact]
    public void Children_lay_out_inside_the_parent_and_follow_its_scale_and_rotation()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var parent = Box(canvas.Transform, "Parent", 100, 100, 400, 200);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var crt = child.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);

        // The margins of 10 on all sides take 20 from the parent's 400 × 200 and move the corner
        // from 100 to 110.
        Assert.Equal(new UiRect(110, 110, 380, 180), crt.GetScreenRect(1280, 720));

        // Scale 0.5 about the parent's top-left pivot halves the child's offsets and size.
        parent.RectTransform.LocalScale = new Vector2(0.5f, 0.5f);
        // The pivot corner stays at (100, 100): the margin of 10 becomes 5, hence 105, and 380 ×
        // 180 becomes 190 × 90.
        var scaled = crt.GetScreenRect(1280, 720);
        Near(105, scaled.X); Near(105, scaled.Y); Near(190, scaled.Width); Near(90, scaled.Height);

        // A quarter turn about the centre swaps the bounds' width and height.
        parent.RectTransform.LocalScale = Vector2.One;
        // Position places the pivot, so moving the pivot to the centre needs the new position
        // (300, 200), which is 100 + 200 and 100 + 100, to leave the box where it was before it
        // turns.
        parent.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        parent.RectTransform.AnchoredPosition = new Vector2(300, 200);
        parent.RectTransform.Rotate(90f);
        // GetScreenRect returns the upright bounds of the turned box: 200 × 400 around (300, 200),
        // so x starts at 200 and y at 0.
        var turned = parent.RectTransform.GetScreenRect(1280, 720);
        Near(200, turned.X, 0.01f); Near(0, turned.Y, 0.01f); Near(200, turned.Width, 0.01f); Near(400, turned.Height, 0.01f);
        Near(90f, parent.RectTransform.Rotation, 1e-3f);
    }

    /// <summary>
    /// The right edge is 50 from the box's centre, so dx and dy say where that point lands: a turn
    /// of 90 puts it 50 pixels up, which is negative y, and 180 puts it 50 to the left.
    /// </summary>
    [Theory]
    [InlineData(false, 90f, 0f, -50f)]  // counter-clockwise: the right end turns up the screen
    [InlineData(false, -90f, 0f, 50f)]
    [InlineData(true, -90f, 0f, 50f)]   // a spinner turned by its transform turns the same way
    [InlineData(true, 180f, -50f, 0f)]
    public void A_positive_turn_is_counter_clockwise_on_screen(bool viaTransform, float degrees, float dx, float dy)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box(canvas.Transform, "Box", 0, 0, 100, 20);
        var rt = box.RectTransform;
        rt.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(100, 20));
        if (viaTransform) box.Transform.Rotate(new Vector3(0, 0, degrees));
        else rt.Rotate(degrees);

        // The rect is the box before turning and m carries its points to the screen. Bounds alone
        // could not show the direction, since turns of 90 and -90 have the same ones.
        var (rect, m) = rt.GetLayout(1280, 720);
        var right = Vector2.Transform(new Vector2(rect.Right, rect.Center.Y), m);
        var centre = Vector2.Transform(rect.Center, m);

        Near(centre.X + dx, right.X, 0.01f);
        Near(centre.Y + dy, right.Y, 0.01f);
    }

    [Fact]
    public void Headless_layout_uses_the_reference_size_and_follows_the_reported_window()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box(canvas.Transform, "Box", 10, 20, 100, 50);
        // No window size has been reported yet, so layout uses the reference size and one unit is
        // one pixel.
        Assert.Equal(new UiRect(10, 20, 100, 50), box.RectTransform.GetScreenRect());

        // 1920 × 1080 is 1.5 times the reference on both axes, so all four numbers grow by 1.5
        // once the step has run.
        host.Runtime.Input.Injected.SetScreenSize(1920, 1080);
        host.Step();
        Assert.Equal(new UiRect(15, 30, 150, 75), box.RectTransform.GetScreenRect());
    }
}
