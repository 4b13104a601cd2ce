using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Game.State;

/// <summary>
/// Comfort and accessibility: camera motion, the view's kick, marker shapes and colours, the size of the UI, and
/// whether aim and crouch are held or toggled. Each default is the game as it always played; a stored value outside
/// a setting's range reads as its default (and is rewritten, with a line in the log, at start-up).
/// </summary>
public static partial class DesktopSettings
{
    public const int Off = 0, On = 1;

    // Two switches rather than one "camera motion" choice: the bob and the roll unsettle different players, and each
    // is a plain on/off that reads the same in the menu as in the code.
    /// <summary>The walk's bob of the eye (position and pitch/yaw nod).</summary>
    public static readonly IntSetting HeadBob = new("HeadBob", "Head bob", On, Off, On, ["Off", "On"]) { OutOfRangeReadsDefault = true };

    /// <summary>Every tilt of the horizon: strafing, leaning, looking, the walk's sway and the hit jolt's roll.</summary>
    public static readonly IntSetting CameraRoll = new("CameraRoll", "Camera roll", On, Off, On, ["Off", "On"]) { OutOfRangeReadsDefault = true };

    public const int KickFull = 0, KickReduced = 1;

    /// <summary>How far a shot throws the view and how hard the camera's jolts (heavy shots, hits, landings) shake it.</summary>
    public static readonly IntSetting ViewKick = new("ViewKick", "Recoil and shake", KickFull, KickFull, KickReduced, ["Full", "Reduced"])
        { OutOfRangeReadsDefault = true };

    /// <summary>What the view's kick and the camera's jolts are multiplied by under "Reduced".</summary>
    public const float ReducedKickFactor = 0.35f;

    /// <summary>The factor on the view's kick and shake: 1, or <see cref="ReducedKickFactor"/>.</summary>
    public static float KickFactor => ViewKick.Read() == KickReduced ? ReducedKickFactor : 1f;

    public const int MarkersStandard = 0, MarkersColourBlind = 1;

    /// <summary>
    /// The minimap's and the crosshair's markers: the standard red and green, or a palette that reads under red-green
    /// colour blindness with a shape per kind (enemies diamonds, friends circles, bombs and objectives squares).
    /// </summary>
    public static readonly IntSetting Markers = new("Markers", "Markers", MarkersStandard, MarkersStandard, MarkersColourBlind,
        ["Standard", "Colour-blind safe"]) { OutOfRangeReadsDefault = true };

    public static bool ColourBlindMarkers => Markers.Read() == MarkersColourBlind;

    public const float MinUiScale = 0.9f, MaxUiScale = 1.5f, UiScaleStep = 0.1f;

    /// <summary>The size of the menus, dialogs and HUD, as a fraction of the standard size.</summary>
    public static readonly FloatSetting UiScale = new("UiScale", "UI scale", 1f, MinUiScale, MaxUiScale, "%") { OutOfRangeReadsDefault = true };

    public const int ModeHold = 0, ModeToggle = 1;

    /// <summary>Aim while the aim control is held, or press it once to aim and again to stop.</summary>
    public static readonly IntSetting AimMode = new("AimMode", "Aim", ModeHold, ModeHold, ModeToggle, ["Hold", "Toggle"]) { OutOfRangeReadsDefault = true };

    /// <summary>Crouch while the crouch key is held, or press it once to crouch and again to stand (as the game always did).</summary>
    public static readonly IntSetting CrouchMode = new("CrouchMode", "Crouch", ModeToggle, ModeHold, ModeToggle, ["Hold", "Toggle"])
        { OutOfRangeReadsDefault = true };

    /// <summary>The accessibility page's settings, in the order it lists them.</summary>
    public static IReadOnlyList<DesktopSetting> Accessibility => [HeadBob, CameraRoll, ViewKick, UiScale, Markers, AimMode, CrouchMode];

    /// <summary>The next UI scale in steps of 10 %, from the largest round to the smallest and back; returns what was stored.</summary>
    public static float StepUiScale(int step)
    {
        // Whole tenths, so a stored 1.23 steps to 1.3 and the wrap is exact.
        int tenths = (int)MathF.Round(UiScale.Read() / UiScaleStep) + Math.Sign(step);
        int min = (int)MathF.Round(MinUiScale / UiScaleStep), max = (int)MathF.Round(MaxUiScale / UiScaleStep);
        if (tenths > max) tenths = min;
        else if (tenths < min) tenths = max;
        float v = UiScale.Write(tenths / 10f);
        ApplyUiScale();
        return v;
    }

    /// <summary>Puts the stored UI scale into force on the current runtime's UI.</summary>
    public static void ApplyUiScale() => EventSystem.For(Runtime.Current).UiScale = UiScale.Read();
}
