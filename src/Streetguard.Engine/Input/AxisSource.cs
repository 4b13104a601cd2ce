/*
 * Describes one input feeding an axis, and converts it to and from text. IsAnalog selects the
 * form: a button pair is read through ButtonValue, an analog input through AnalogValue, both
 * against the snapshot passed in. Values are built by Buttons or FromAnalog, which TryParse also
 * uses once it has recognised the text. ToString writes the same syntax back.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Streetguard.Engine.Input;

/// <summary>
/// One contribution to an axis: either a pair of buttons (negative, positive) giving -1, 0 or +1, or an
/// analog input times a scale. Text forms: "Key.A/Key.D" for a pair, "Mouse.X*0.1" or "Pad.LeftY" for analog
/// (a negative scale inverts).
/// </summary>
public readonly record struct AxisSource
{
    /// <summary>
    /// Used in both directions, by ToString to find the name and by TryParse to find the input, so
    /// an analog input missing here could be neither written nor parsed.
    /// </summary>
    private static readonly (AnalogInput Input, string Name)[] AnalogNames =
    {
        (AnalogInput.MouseX, "Mouse.X"), (AnalogInput.MouseY, "Mouse.Y"), (AnalogInput.MouseWheel, "Mouse.Wheel"),
        (AnalogInput.PadLeftX, "Pad.LeftX"), (AnalogInput.PadLeftY, "Pad.LeftY"),
        (AnalogInput.PadRightX, "Pad.RightX"), (AnalogInput.PadRightY, "Pad.RightY"),
        (AnalogInput.PadLeftTrigger, "Pad.LeftTriggerAxis"), (AnalogInput.PadRightTrigger, "Pad.RightTriggerAxis"),
    };

    /// <summary>
    /// Decides which other properties count: Analog and Scale when true, Negative and Positive when
    /// false.
    /// </summary>
    public bool IsAnalog { get; private init; }
    public InputControl Negative { get; private init; }
    public InputControl Positive { get; private init; }
    public AnalogInput Analog { get; private init; }
    public float Scale { get; private init; }

    public static AxisSource Buttons(InputControl negative, InputControl positive) =>
        new() { Negative = negative, Positive = positive, Scale = 1f };

    /// <summary>
    /// A NaN or infinite scale falls back to 1, so it cannot spread into the axis value.
    /// </summary>
    public static AxisSource FromAnalog(AnalogInput input, float scale = 1f) =>
        new() { IsAnalog = true, Analog = input, Scale = float.IsFinite(scale) ? scale : 1f };

    /// <summary>The button pair's value (-1, 0, +1; both held cancel out).</summary>
    internal float ButtonValue(InputSnapshot state) =>
        (Positive.IsDown(state) ? 1f : 0f) - (Negative.IsDown(state) ? 1f : 0f);

    /// <summary>The analog value times the scale; stick and trigger values inside <paramref name="deadZone"/> read 0.</summary>
    internal float AnalogValue(InputSnapshot state, float deadZone)
    {
        // Mouse and wheel readings are pixels and notches, so they skip the dead zone. The Y
        // readings are negated because the snapshot counts downwards as positive while the axis
        // counts upwards.
        float v = Analog switch
        {
            AnalogInput.MouseX => state.MouseDelta.X,
            AnalogInput.MouseY => -state.MouseDelta.Y,
            AnalogInput.MouseWheel => state.MouseWheel,
            AnalogInput.PadLeftX => DeadZoned(state.GetGamepadAxis(GamepadAxis.LeftX), deadZone),
            AnalogInput.PadLeftY => -DeadZoned(state.GetGamepadAxis(GamepadAxis.LeftY), deadZone),
            AnalogInput.PadRightX => DeadZoned(state.GetGamepadAxis(GamepadAxis.RightX), deadZone),
            AnalogInput.PadRightY => -DeadZoned(state.GetGamepadAxis(GamepadAxis.RightY), deadZone),
            // raylib reports an untouched trigger as -1 and a full pull as +1.
            AnalogInput.PadLeftTrigger => DeadZoned((state.GetGamepadAxis(GamepadAxis.LeftTrigger) + 1f) * 0.5f, deadZone),
            AnalogInput.PadRightTrigger => DeadZoned((state.GetGamepadAxis(GamepadAxis.RightTrigger) + 1f) * 0.5f, deadZone),
            _ => 0f,
        };
        return v * Scale;
    }

    /// <summary>
    /// A button pair counts as gamepad input when either half is a gamepad control, even if the
    /// other is not.
    /// </summary>
    internal bool IsGamepad => IsAnalog
        ? Analog is not (AnalogInput.MouseX or AnalogInput.MouseY or AnalogInput.MouseWheel)
        : Negative.Kind == InputControlKind.Gamepad || Positive.Kind == InputControlKind.Gamepad;

    /// <summary>Rescales the range outside the dead zone back to 0..1 so a stick still reaches full value.</summary>
    private static float DeadZoned(float v, float deadZone)
    {
        float a = MathF.Abs(v);
        if (a <= deadZone) return 0f;
        // With a dead zone of 0.19, a reading of 0.595 gives 0.405 / 0.81 = 0.5. The 1e-6 floor
        // prevents division by zero when the dead zone is 1.
        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / MathF.Max(1e-6f, 1f - deadZone));
    }

    public override string ToString()
    {
        if (!IsAnalog) return Negative + "/" + Positive;
        // A lambda in a struct cannot capture this, so the property is copied to a local first.
        var analog = Analog;
        string name = AnalogNames.First(n => n.Input == analog).Name;
        // A scale of 1 is left out because TryParse assumes it. The invariant culture keeps the
        // decimal point that TryParse expects.
        return Scale == 1f ? name : name + "*" + Scale.ToString("R", CultureInfo.InvariantCulture);
    }

    public static bool TryParse(string? text, [NotNullWhen(true)] out AxisSource? source)
    {
        source = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        int slash = s.IndexOf('/');
        // A slash marks a button pair, and both halves must parse; otherwise source stays null and
        // the result is false.
        if (slash >= 0)
        {
            if (InputControl.TryParse(s[..slash], out var neg) && InputControl.TryParse(s[(slash + 1)..], out var pos))
                source = Buttons(neg.Value, pos.Value);
            return source != null;
        }
        float scale = 1f;
        int star = s.IndexOf('*');
        if (star >= 0)
        {
            if (!float.TryParse(s[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !float.IsFinite(scale))
                return false;
            // Only the name remains for the lookup: "Mouse.X*0.1" leaves "Mouse.X" with scale 0.1.
            // Trimming allows spaces before the star.
            s = s[..star].Trim();
        }
        foreach (var (input, name) in AnalogNames)
            if (name.Equals(s, StringComparison.OrdinalIgnoreCase))
            {
                source = FromAnalog(input, scale);
                return true;
            }
        return false;
    }
}
