/*
 * Checks how a UI scale, set on a runtime's event system, changes where rectangles are drawn and
 * which control a pointer reaches. The tests build a canvas in a headless host, set the scale,
 * then compare screen rectangles or send pointer events. A shared dialog that keeps inside its
 * canvas supplies the case where the window limits the growth. The later tests cover canvases and
 * subtrees that follow or ignore the scale, and a touch pad whose output must not depend on it.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.UI;

public class UiScaleTests
{
    /// <summary>A 1000 × 620 dialog, centred and kept inside the canvas, with a button in its bottom-right corner.</summary>
    private static (RectTransform Box, Button Button) Dialog(Canvas canvas)
    {
        var box = Box(canvas.Transform, "Dialog", 0, 0, 1000, 620).RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 620));
        // This makes the window cap the growth: the height fits up to 720 / 620 ≈ 1.161, so larger
        // scales draw the dialog at that factor.
        box.KeepInside = true;
        var button = Control<Button>(box.Transform, "Ok", 0, 0, 220, 56);
        button.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(44, 30), new Vector2(220, 56));
        return (box, button);
    }

    // The window is 1280 × 720 headless, so one canvas unit is one pixel times the UI scale.
    [Theory]
    [InlineData(1f, 1000f, 620f)]
    [InlineData(0.9f, 900f, 558f)]
    [InlineData(1.1f, 1100f, 682f)]
    // Past the window the dialog keeps inside it: 1.5 × 620 = 930 > 720, so it draws 720 high (1161 × 720).
    [InlineData(1.5f, 1161.29f, 720f)]
    public void A_kept_inside_dialog_grows_with_the_scale_until_the_window_holds_it(float scale, float width, float height)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var (box, _) = Dialog(canvas);
        EventSystem.For(host.Runtime).UiScale = scale;
        // The rectangle is read with no frame stepped in between, so the new scale has to show in
        // the layout at once. The centre must stay at (640, 360), half of 1280 × 720, whether or
        // not the cap applies.
        var r = box.GetScreenRect();
        Near(width, r.Width, 0.05f);
        Near(height, r.Height, 0.05f);
        Near(640f, r.Center.X, 0.05f);
        Near(360f, r.Center.Y, 0.05f);
    }

    /// <summary>
    /// Both 1.25 and 1.5 reach the cap, since 1.25 × 620 = 775 &gt; 720, so these two rows draw the
    /// button at the same factor of about 1.161.
    /// </summary>
    [Theory]
    [InlineData(0.9f)]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void The_pointer_hits_a_scaled_button_where_it_is_drawn_and_misses_where_it_was(float scale)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var (_, button) = Dialog(canvas);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = EventSystem.For(host.Runtime);
        // Taken before the scale is set, because the end of the test needs the place the button
        // has at 100 %.
        var unscaled = button.RectTransform.GetScreenRect();
        events.UiScale = scale;
        host.Step();
        var drawn = button.RectTransform.GetScreenRect();

        // Every corner of the drawn rectangle, just inside, hits the button.
        foreach (var p in new[] { drawn.Min + new Vector2(2, 2), new Vector2(drawn.Right - 2, drawn.Y + 2), drawn.Max - new Vector2(2, 2), new Vector2(drawn.X + 2, drawn.Bottom - 2) })
            Assert.Same(button, events.ControlAt(p));
        events.PointerDown(EventSystem.ClickPointerId, drawn.Center);
        events.PointerUp(EventSystem.ClickPointerId, drawn.Center);
        Assert.Equal(1, clicks);
        // Where the button sat at 100 %, outside what is drawn now, nothing answers.
        if (scale != 1f)
        {
            // Larger, the button moves out towards the corner; smaller, in towards the centre.
            var old = scale > 1f ? unscaled.Min + new Vector2(3, 3) : unscaled.Max - new Vector2(3, 3);
            // Confirms that the chosen point really lies outside the drawn button; without it the
            // next assertion could fail for a reason that has nothing to do with hit testing.
            Assert.False(drawn.Contains(old));
            Assert.NotSame(button, events.ControlAt(old));
        }
    }

    [Fact]
    public void A_canvas_that_does_not_follow_the_scale_and_a_scale_of_one_leave_the_layout_alone()
    {
        using var host = new HeadlessHost();
        var fixedCanvas = Canvas("Fixed");
        fixedCanvas.FollowsUiScale = false;
        var plain = Box(fixedCanvas.Transform, "Plain", 10, 20, 100, 50);
        EventSystem.For(host.Runtime).UiScale = 1.5f;
        var r = plain.RectTransform.GetScreenRect();
        Near(10f, r.X); Near(20f, r.Y); Near(100f, r.Width); Near(50f, r.Height);

        // The second rectangle reaches beyond the first on all sides, yet at scale 1 the factor
        // stays exactly 1: fitting does not shrink a layout that was not scaled.
        Assert.Equal(1f, RectTransform.FitFactor(new UiRect(0, 0, 100, 100), new UiRect(-50, -50, 300, 300), new Vector2(50, 50), 1f));
        // NaN is ignored, not stored or reset to 1: the 1.5 set earlier is still there.
        EventSystem.For(host.Runtime).UiScale = float.NaN;
        Assert.Equal(1.5f, EventSystem.For(host.Runtime).UiScale);
    }

    /// <summary>
    /// Scale 1 is the control row, where following and ignoring subtrees must look alike; 1.5
    /// separates them.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_following_subtree_on_a_fixed_canvas_scales_and_an_ignoring_one_on_a_scaled_canvas_does_not(float scale)
    {
        using var host = new HeadlessHost();
        var fixedCanvas = Canvas("Menu");
        fixedCanvas.FollowsUiScale = false;
        var page = Box(fixedCanvas.Transform, "Page", 10, 20, 100, 50);
        var backdrop = Box(fixedCanvas.Transform, "Backdrop", 0, 0, 0, 0).RectTransform.Stretch();
        backdrop.UiScaling = UiScaling.Follow;
        var (box, button) = Dialog(fixedCanvas);
        // The dialog has no scaling mode of its own here. It gets Follow from the backdrop above
        // it, while its sibling branch "Page" keeps the canvas's fixed size.
        box.Transform.SetParent(backdrop.Transform, false);

        var scaledCanvas = Canvas("Hud");
        var holderImage = Box(scaledCanvas.Transform, "Holder", 0, 0, 0, 0);
        holderImage.RaycastTarget = false; // it covers the window
        var holder = holderImage.RectTransform.Stretch();
        holder.UiScaling = UiScaling.Ignore;
        // Same offsets and size as "Page" and "Grown", so the three differ only in the scaling
        // that reaches them: 100 wide for "Page" and "Held", 150 for "Grown" at scale 1.5.
        var held = Box(holder.Transform, "Held", 10, 20, 100, 50);
        var grown = Box(scaledCanvas.Transform, "Grown", 10, 20, 100, 50);

        EventSystem.For(host.Runtime).UiScale = scale;
        host.Step();
        foreach (var same in new[] { page, held })
        {
            var r = same.RectTransform.GetScreenRect();
            Near(10f, r.X); Near(20f, r.Y); Near(100f, r.Width); Near(50f, r.Height);
        }
        Near(100f * scale, grown.RectTransform.GetScreenRect().Width);
        var b = button.RectTransform.GetScreenRect();
        // The dialog's cap applies to its button too: at 1.5 the smaller factor is 720 / 620,
        // giving 220 × 1.161 ≈ 255.5 instead of 330.
        Near(220f * MathF.Min(scale, 720f / 620f), b.Width, 0.05f);
        Assert.Same(button, EventSystem.For(host.Runtime).ControlAt(b.Center));
    }

    [Fact]
    public void The_ui_scale_makes_the_look_pad_larger_but_a_drag_turns_the_view_as_far()
    {
        // Runs one drag in a host of its own, so no pointer or axis state passes from one scale to
        // the other. Frames are stepped between press, move and reading, so that the pad handles
        // the press before the 30 pixel move and the axis holds the result of that move.
        float Drag(float scale)
        {
            using var host = new HeadlessHost();
            var canvas = Canvas();
            var pad = Control<TouchPad>(canvas.Transform, "Pad", 640, 0, 640, 720);
            var es = EventSystem.For(host.Runtime);
            es.UiScale = scale;
            host.Step();
            var start = pad.RectTransform.GetScreenRect().Center;
            es.PointerDown(5, start);
            host.Step();
            es.PointerMove(5, start + new Vector2(30, 0));
            host.Step();
            return host.Runtime.Input.GetAxis("TPadHor");
        }
        float plain = Drag(1f);
        // Without this, two drags that both gave 0 would count as equal.
        Assert.True(plain > 0f);
        Near(plain, Drag(1.5f), 1e-4f);
    }
}
