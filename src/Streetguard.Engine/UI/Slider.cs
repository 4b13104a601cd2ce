using System.Numerics;

namespace Streetguard.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0–1 unless set) chosen by pressing or
/// dragging along the track. Setting <see cref="Value"/> clamps it and, when it changes, runs
/// <see cref="OnValueChanged"/> once; <see cref="SetValueWithoutNotify"/> does not. The fill and handle
/// rectangles follow the value by their anchors.
/// </summary>
public sealed class Slider : UiControl
{
    private float min, max = 1f, value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched along the direction up to the value (anchors are set; keep its size delta for insets).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value's point along the track.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The rectangle a pointer position is measured against; the slider's own when null.</summary>
    public RectTransform? TrackRect { get; set; }

    public float MinValue
    {
        get => min;
        set { if (float.IsFinite(value)) { min = value; if (max < min) max = min; Set(this.value, true); } }
    }

    public float MaxValue
    {
        get => max;
        set { if (float.IsFinite(value)) { max = value; if (min > max) min = max; Set(this.value, true); } }
    }

    /// <summary>Rounds the value to integers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0–1 of the range.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Set(min + (max - min) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, min, max);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Along y, down is positive, so bottom-to-top grows from anchor 1 toward 0.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float a0 = reversed ? 1f - n : 0f, a1 = reversed ? 1f : n, h = reversed ? 1f - n : n;
        if (FillRect != null)
        {
            FillRect.AnchorMin = horizontal ? new Vector2(a0, 0) : new Vector2(0, a0);
            FillRect.AnchorMax = horizontal ? new Vector2(a1, 1) : new Vector2(1, a1);
        }
        if (HandleRect != null)
        {
            var a = horizontal ? new Vector2(h, 0.5f) : new Vector2(0.5f, h);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = a;
        }
    }

    protected internal override void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    protected internal override void OnDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(in PointerEvent e)
    {
        if (!IsInteractive || e.Cancelled) return;
        var track = TrackRect ?? RectTransform.Of(GameObject);
        if (!track.ScreenToLocal(e.Position, e.ScreenWidth, e.ScreenHeight, out var local, out var rect)) return;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - rect.X) / rect.Width,
            SliderDirection.RightToLeft => (rect.Right - local.X) / rect.Width,
            SliderDirection.BottomToTop => (rect.Bottom - local.Y) / rect.Height,
            _ => (local.Y - rect.Y) / rect.Height,
        };
        if (float.IsFinite(t)) NormalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
