/*
 * Checks which control the EventSystem finds at a screen point. The tests lay out overlapping
 * buttons, canvases, rounded images or masks under a headless host, then ask ControlAt for the
 * winner or IsPointerOverUi whether the UI claims the pointer. A covering element can win, let the
 * pointer through to what lies below, or block it so that nothing gets it. ControlAt is asked
 * straight after the layout is built, while injected mouse input needs a frame step first.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;

namespace Streetguard.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The image is what catches the pointer: with it disabled Bottom wins, but with only the
    /// Button component disabled the image still blocks and the result is null. A group likewise
    /// passes the pointer on only through BlocksRaycasts, not through Interactable.
    /// </summary>
    [Theory]
    [InlineData("active button", "Top")]
    [InlineData("inactive button", "Bottom")]
    [InlineData("disabled image", "Bottom")]
    [InlineData("non-interactable button", null)]
    [InlineData("disabled button component", null)]
    [InlineData("group that lets pointers through", "Bottom")]
    [InlineData("non-interactable group", null)]
    [InlineData("text label", "Bottom")]
    public void What_lies_on_top_decides_who_gets_the_pointer(string cover, string? winner)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Control<Button>(canvas.Transform, "Bottom", 100, 100, 200, 100);
        Button? top = null;
        if (cover == "text label")
        {
            var label = new GameObject("Top").AddComponent<Text>();
            label.Transform.SetParent(canvas.Transform, false);
            label.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(100, 100), new Vector2(200, 100));
            label.Value = "Label";
        }
        else top = Control<Button>(canvas.Transform, "Top", 150, 120, 200, 100);
        // The active button and the text label are tested as built and have no case, so top, which
        // is null for the label, is not touched then.
        switch (cover)
        {
            case "inactive button": top!.GameObject.SetActive(false); break;
            case "disabled image": top!.GetComponent<Image>()!.Enabled = false; break;
            case "non-interactable button": top!.Interactable = false; break;
            case "disabled button component": top!.Enabled = false; break;
            case "group that lets pointers through": top!.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "non-interactable group": top!.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }

        // The point lies in both: Bottom spans 100 to 300 by 100 to 200, Top 150 to 350 by 120 to
        // 220, and the label covers Bottom exactly.
        var hit = EventSystem.Current.ControlAt(new Vector2(200, 150));

        Assert.Equal(winner, hit?.Name);
    }

    /// <summary>
    /// Both buttons fill the same area, so only the canvases decide; the row with 5 and 0 shows
    /// that sort order outranks creation order.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Second")]
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    public void The_higher_sort_order_wins_and_ties_go_to_the_later_canvas(int firstSort, int secondSort, string winner)
    {
        using var host = new HeadlessHost();
        var first = Canvas("FirstCanvas", firstSort);
        Control<Button>(first.Transform, "First", 0, 0, 300, 300);
        var second = Canvas("SecondCanvas", secondSort);
        Control<Button>(second.Transform, "Second", 0, 0, 300, 300);

        Assert.Equal(winner, EventSystem.Current.ControlAt(new Vector2(150, 150))?.Name);
    }

    [Fact]
    public void A_graphic_inside_a_button_sends_the_pointer_to_the_button()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Control<Button>(canvas.Transform, "Button", 100, 100, 200, 100);
        // Placed relative to the button, so it spans 110 to 150 on screen and the point below
        // falls on it.
        Box(button.Transform, "Icon", 10, 10, 40, 40);

        Assert.Same(button, EventSystem.Current.ControlAt(new Vector2(130, 130)));
    }

    [Theory]
    [InlineData(150, 150, true)]  // centre of a round button
    [InlineData(103, 103, false)] // inside the box but outside the circle
    [InlineData(149, 101, true)]  // top edge, on the circle
    public void A_round_image_catches_the_pointer_only_inside_its_circle(float x, float y, bool hits)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var b = Control<Button>(canvas.Transform, "Round", 100, 100, 100, 100);
        // Radius 50 on a box of 100 gives a circle around (150, 150). The point (103, 103) is
        // about 66.5 away and misses; (149, 101) is about 49 away and hits.
        b.GetComponent<Image>()!.CornerRadius = 50;

        Assert.Equal(hits, EventSystem.Current.ControlAt(new Vector2(x, y)) == b);
    }

    [Fact]
    public void A_mask_clips_its_children_for_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var viewport = Box(canvas.Transform, "Viewport", 100, 100, 100, 100);
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask>();
        // Inner spans 150 to 250 on screen but the mask ends at 200, so 175 lies in both and 225
        // only in the clipped half.
        var inner = Control<Button>(viewport.Transform, "Inner", 50, 0, 100, 100); // half outside the mask

        Assert.Same(inner, EventSystem.Current.ControlAt(new Vector2(175, 150)));
        Assert.Null(EventSystem.Current.ControlAt(new Vector2(225, 150)));
    }

    /// <summary>
    /// The last row repeats the first point with the cursor locked, so the lock alone turns the
    /// answer to false.
    /// </summary>
    [Theory]
    [InlineData("over a panel", 150, 150, false, true)]
    [InlineData("over empty screen", 900, 500, false, false)]
    [InlineData("over a text label only", 650, 150, false, false)]
    [InlineData("over a panel with the cursor captured", 150, 150, true, false)]
    public void Pointer_over_ui_blocks_the_3d_view_only_where_the_ui_catches_it(string _, float x, float y, bool locked, bool over)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Box(canvas.Transform, "Panel", 100, 100, 200, 200);
        var label = new GameObject("Label").AddComponent<Text>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(600, 100), new Vector2(100, 100));
        var input = host.Runtime.Input;
        input.CursorLocked = locked;
        input.Injected.MoveMouse(new Vector2(x, y));
        // The injected move reaches the EventSystem through the frame, so the query has to come
        // after it.
        host.Step();

        Assert.Equal(over, EventSystem.Current.IsPointerOverUi(EventSystem.MousePointerId));
    }

    [Fact]
    public void A_pointer_holding_a_control_counts_as_over_the_ui_even_when_dragged_off()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Control<HoldControl>(canvas.Transform, "Hold", 100, 100, 100, 100);
        var es = EventSystem.Current;
        es.PointerDown(3, new Vector2(150, 150));
        // The new point is outside Hold and over no other control, so only the hold itself can
        // make the next check true; lifting the pointer ends it.
        es.PointerMove(3, new Vector2(600, 600));

        Assert.True(es.IsPointerOverUi(3));
        es.PointerUp(3);
        Assert.False(es.IsPointerOverUi(3));
    }
}
