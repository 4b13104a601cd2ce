/*
 * Checks how pointer positions and setter calls become a slider's value, and when OnValueChanged
 * is raised. Make builds the slider and adds each raised value to the caller's list, so that list
 * shows both the order and the number of events. It needs a live HeadlessHost, which the tests
 * create first.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A slider whose track spans x 100–300 at y 100–120, with fill and handle rects.</summary>
    private static Slider Make(List<float> changes)
    {
        var canvas = Canvas();
        var s = Control<Slider>(canvas.Transform, "Slider", 100, 100, 200, 20);
        var fill = Box(s.Transform, "Fill", 0, 0, 0, 0);
        // The box starts with no size; stretching ties it to its anchors, which the slider then
        // moves to show the value.
        fill.RectTransform.Stretch();
        var handle = Box(s.Transform, "Handle", 0, 0, 20, 20);
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.OnValueChanged.AddListener(changes.Add);
        return s;
    }

    [Fact]
    public void Dragging_sets_the_value_clamped_and_raises_the_event_once_per_change()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var s = Make(changes);
        var es = EventSystem.Current;

        // The value is (x - 100) / 200: the press at 150 already gives 0.25, and 250 gives 0.75.
        // At 400 it would be 1.5 and is clamped to 1. The last move leaves the track's height too,
        // yet the drag goes on.
        es.PointerDown(0, new Vector2(150, 110));
        es.PointerMove(0, new Vector2(250, 110));
        es.PointerMove(0, new Vector2(400, 115)); // past the end
        es.PointerMove(0, new Vector2(450, 90));  // still past it: no change
        es.PointerUp(0);

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);
        Assert.Equal(1f, s.Value);
        Assert.Equal(new Vector2(1, 1), s.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(1, 0.5f), s.HandleRect!.AnchorMin);
    }

    [Fact]
    public void Setting_the_value_notifies_only_on_change_and_the_quiet_setter_never()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var s = Make(changes);

        s.Value = 0.4f;
        s.Value = 0.4f;
        s.SetValueWithoutNotify(0.9f);
        // NaN must raise no event. After it, -3 is clamped to 0, which is a real change and is
        // raised as 0.
        s.Value = float.NaN;
        s.Value = -3f;

        Assert.Equal(new[] { 0.4f, 0f }, changes);
        Assert.Equal(0f, s.Value);
    }

    /// <summary>
    /// Expected is min + (max - min) × (x - 100) / 200, rounded for whole numbers: at 153 on 10–20
    /// that is 12.65, so 13; at 299.5 on 0–100 it is 99.75, so 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 165f, 0.325f)]
    [InlineData(10f, 20f, false, 150f, 12.5f)]
    [InlineData(10f, 20f, true, 153f, 13f)]
    [InlineData(0f, 100f, true, 299.5f, 100f)]
    public void The_range_is_configurable(float min, float max, bool whole, float x, float expected)
    {
        using var host = new HeadlessHost();
        var s = Make(new List<float>());
        // The maximum goes first so that the range never turns inside out: a minimum of 10 would
        // pass the default maximum of 1.
        s.MaxValue = max;
        s.MinValue = min;
        s.WholeNumbers = whole;

        EventSystem.Current.PointerDown(0, new Vector2(x, 110));

        Near(expected, s.Value, 1e-4f);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_drags()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var s = Make(changes);
        s.Interactable = false;

        EventSystem.Current.PointerDown(0, new Vector2(250, 110));

        Assert.Empty(changes);
    }
}
