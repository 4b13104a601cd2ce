/*
 * Builds the controls a player drags, toggles or watches: sliders, check boxes, progress bars,
 * spinners, a joystick and a look pad. Each builder creates a root object under the parent, places
 * it, adds the behaviour component if there is one, hangs the decorative images below it and then
 * gives the component references to the parts it moves. Those images are not raycast targets, so
 * pointers reach the root, whose own image may be fully clear. SliderRow combines Slider with two
 * labels and is the builder that subscribes to a change event. Nothing is kept between calls; the
 * caller owns what is returned.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Ui;

public static partial class UiKit
{
    /// <summary>A horizontal slider: dark pill track, amber fill, off-white round handle. Range 0–1, starting at <paramref name="value"/>.</summary>
    public static Slider Slider(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, float value = 0.5f)
    {
        var go = Create(parent, name);
        RectTransform.Of(go).Place(anchor, position, size);
        // A clear full-size image catches the pointer over the whole row height, not just the thin track.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = go.AddComponent<Slider>();
        slider.Tints = slider.Tints with { Hover = new Color(1.06f, 1.06f, 1.06f) };

        // The track is 28% of the height, held between 6 and 10, and the knob is at most 26. A
        // 36-unit slider gets 10 (from 10.08) and 26.
        float trackH = MathF.Max(6f, MathF.Min(10f, size.Y * 0.28f));
        float knob = MathF.Min(size.Y, 26f);
        var track = Create(go.Transform, "Track").AddComponent<Image>();
        track.RectTransform.Place(AnchorPreset.StretchHorizontal, Vector2.Zero, new Vector2(0, trackH));
        // Replaces the size Place has just set. On the stretched axis the width is relative to the
        // parent, so -knob makes the track one knob narrower than the row and leaves room for the
        // handle at both ends.
        track.RectTransform.SizeDelta = new Vector2(-knob, trackH);
        track.Color = UiPalette.Track;
        track.CornerRadius = trackH * 0.5f;
        track.OutlineColor = UiPalette.PanelOutline;
        track.OutlineWidth = 1f;
        track.RaycastTarget = false;

        var fill = Create(track.Transform, "Fill").AddComponent<Image>();
        fill.RectTransform.Stretch();
        fill.Color = UiPalette.Accent;
        fill.CornerRadius = trackH * 0.5f;
        fill.RaycastTarget = false;

        // A child of the track rather than of the row, so its travel is measured along the
        // shortened track.
        var handle = Create(track.Transform, "Handle").AddComponent<Image>();
        handle.RectTransform.SizeDelta = new Vector2(knob, knob);
        handle.Color = UiPalette.Text;
        handle.CornerRadius = knob * 0.5f;
        handle.ShadowColor = UiPalette.Shadow;
        handle.ShadowOffset = new Vector2(0, 2);
        handle.ShadowSize = 5f;
        handle.RaycastTarget = false;
        var dot = Create(handle.Transform, "Dot").AddComponent<Image>();
        dot.RectTransform.SizeDelta = new Vector2(knob * 0.34f, knob * 0.34f);
        dot.Color = UiPalette.AccentDeep;
        dot.CornerRadius = knob * 0.17f;
        dot.RaycastTarget = false;

        // The rectangles must be assigned before UpdateVisuals, which needs them to show the
        // starting value. The value is set silently, so building a slider does not count as a
        // change by the player.
        slider.TrackRect = track.RectTransform;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// A settings row: label on the left, slider in the middle, value read-out on the right (by default the
    /// value as a whole percentage, "72%"). The read-out follows every change.
    /// </summary>
    public static SliderRow SliderRow(Transform parent, string name, string label, AnchorPreset anchor, Vector2 position, float width,
        float value = 0.5f, Func<float, string>? format = null)
    {
        // Halves round to the even number: 0.125 gives 12.5 and reads "12%", while 0.375 gives
        // 37.5 and reads "38%". The invariant culture keeps the text the same under every system
        // language.
        format ??= static v => Math.Round(v * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";
        var row = Node(parent, name + "Row", anchor, position, new Vector2(width, 44));
        var text = Label(row.Transform, "Label", label, AnchorPreset.Left, Vector2.Zero, new Vector2(width * 0.3f, 44));
        // The columns are shares of the width. For 500 units the label takes 0 to 150, the slider
        // 155 to 430 and the read-out 440 to 500; widening one means narrowing another.
        var slider = Slider(row.Transform, name, AnchorPreset.Left, new Vector2(width * 0.31f, 0), new Vector2(width * 0.55f, 36), value);
        // The first text has to be formatted here because the slider's starting value raised no
        // event. It reads slider.Value instead of the argument, so it shows what the slider
        // actually holds.
        var read = Label(row.Transform, "Value", format(slider.Value), AnchorPreset.Right, Vector2.Zero, new Vector2(width * 0.12f, 44),
            UiPalette.BodySize, TextAnchor.MiddleRight);
        read.Monospace = true;
        read.Color = UiPalette.Accent;
        // Runs on each change notification, so a custom format is called repeatedly during a drag.
        // A value set later through SetValueWithoutNotify does not refresh the read-out.
        slider.OnValueChanged.AddListener(v => read.Value = format(v));
        return new SliderRow(slider, text, read);
    }

    /// <summary>A check box with a label; the box shows an amber tick while on.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, AnchorPreset anchor, Vector2 position, Vector2 size, bool isOn = false)
    {
        var go = Create(parent, name);
        RectTransform.Of(go).Place(anchor, position, size);
        // Clear but still a raycast target, so a click anywhere in the rectangle, label included,
        // can work the toggle.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = go.AddComponent<Toggle>();
        float box = MathF.Min(size.Y, 30f);
        var frame = Create(go.Transform, "Box").AddComponent<Image>();
        frame.RectTransform.Place(AnchorPreset.Left, Vector2.Zero, new Vector2(box, box));
        frame.Color = UiPalette.Track;
        frame.CornerRadius = 7f;
        frame.OutlineColor = UiPalette.SecondaryOutline;
        frame.OutlineWidth = 1.5f;
        frame.RaycastTarget = false;
        var check = Create(frame.Transform, "Check").AddComponent<Image>();
        check.RectTransform.Stretch(6, 6, 6, 6);
        check.Color = UiPalette.Accent;
        check.CornerRadius = 4f;
        check.RaycastTarget = false;
        // Stretch replaces the zero placement passed to Label and starts the text 12 units after
        // the box: at a height of 44 the box is 30 and the text begins at 42.
        Label(go.Transform, "Label", label, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).RectTransform.Stretch(box + 12, 0, 0, 0);
        // The tick is handed over before the state, so the toggle knows its checkmark when isOn
        // arrives. Listeners are not told of the starting state.
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A progress bar: dark pill track with an amber horizontal fill. Returns the fill (set its <c>FillAmount</c>).</summary>
    public static Image ProgressBar(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, float amount = 0f)
    {
        var track = Create(parent, name).AddComponent<Image>();
        track.RectTransform.Place(anchor, position, size);
        track.Color = UiPalette.Track;
        track.CornerRadius = size.Y * 0.5f;
        track.OutlineColor = UiPalette.PanelOutline;
        track.OutlineWidth = 1f;
        track.RaycastTarget = false;
        var fill = Create(track.Transform, "Fill").AddComponent<Image>();
        fill.RectTransform.Stretch(3, 3, 3, 3);
        fill.Color = UiPalette.Accent;
        // Subtracting the 3-unit inset keeps the fill's round ends concentric with the track's: a
        // height of 20 gives radii of 10 and 7. The height must exceed 6 for the fill to have any.
        // The caller gets the fill, so moving or hiding the whole bar means going through its
        // parent.
        fill.CornerRadius = size.Y * 0.5f - 3f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = amount;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A loading spinner: an amber arc on a faint ring. Spin it by turning its rectangle (<see cref="RectTransform.Rotate"/>).</summary>
    public static Image Spinner(Transform parent, string name, AnchorPreset anchor, Vector2 position, float diameter)
    {
        var ring = Create(parent, name).AddComponent<Image>();
        ring.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        ring.Color = new Color(1, 1, 1, 0.12f);
        ring.CornerRadius = diameter * 0.5f;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        ring.RingThickness = diameter * 0.12f;
        ring.RaycastTarget = false;
        var arc = Create(ring.Transform, "Arc").AddComponent<Image>();
        arc.RectTransform.Stretch();
        arc.Color = UiPalette.Accent;
        arc.CornerRadius = diameter * 0.5f;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = 2;
        // 0.28 of a full turn is an arc of about 101 degrees. It shares the ring's diameter and
        // thickness, so it lies exactly on it.
        arc.FillAmount = 0.28f;
        arc.RingThickness = diameter * 0.12f;
        arc.RaycastTarget = false;
        // The ring is returned because turning it carries the arc along; the ring is a full
        // circle, so only the arc appears to move. Nothing here animates it.
        return ring;
    }

    /// <summary>An on-screen joystick writing the named virtual axes (translucent base ring, solid knob).</summary>
    public static VirtualJoystick Joystick(Transform parent, string name, AnchorPreset anchor, Vector2 position, float diameter,
        string horizontalAxis = "Horizontal", string verticalAxis = "Vertical")
    {
        var go = Create(parent, name);
        var img = go.AddComponent<Image>();
        img.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        img.Color = UiPalette.Touch;
        img.CornerRadius = diameter * 0.5f;
        img.OutlineColor = UiPalette.TouchOutline;
        img.OutlineWidth = 2f;
        var stick = go.AddComponent<VirtualJoystick>();
        // The names must match those the input reader asks for, and two sticks given the same
        // names write to the same axes.
        stick.HorizontalAxis = horizontalAxis;
        stick.VerticalAxis = verticalAxis;
        // At a diameter of 200 the knob travels 64 and has a radius of 42, so at full deflection
        // it reaches 106 from the centre, 6 past the base's edge.
        stick.MovementRange = diameter * 0.32f;
        var knob = Create(go.Transform, "Knob").AddComponent<Image>();
        knob.RectTransform.SizeDelta = new Vector2(diameter * 0.42f, diameter * 0.42f);
        knob.Color = UiPalette.Text with { A = 0.75f };
        knob.CornerRadius = diameter * 0.21f;
        knob.ShadowColor = UiPalette.Shadow;
        knob.ShadowSize = 6f;
        knob.ShadowOffset = new Vector2(0, 2);
        knob.RaycastTarget = false;
        stick.Knob = knob.RectTransform;
        return stick;
    }

    /// <summary>An invisible look area writing the named virtual axes from drags.</summary>
    public static TouchPad TouchPad(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size,
        string horizontalAxis = "TPadHor", string verticalAxis = "TPadVer")
    {
        var go = Create(parent, name);
        var img = go.AddComponent<Image>();
        img.RectTransform.Place(anchor, position, size);
        // The image is there to catch drags, not to be seen; without it the pad would have no
        // surface for the pointer to hit.
        img.Color = Color.Clear;
        var pad = go.AddComponent<TouchPad>();
        pad.HorizontalAxis = horizontalAxis;
        pad.VerticalAxis = verticalAxis;
        return pad;
    }
}
