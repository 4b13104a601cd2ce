using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Player;

/// <summary>
/// Chooses between the on-screen touch controls and keyboard and mouse (or a gamepad) by the device used last, unless
/// the desktop setting "Control scheme" asks for one. The "Touch Controls" key (F2) turns the on-screen controls on for a mouse player (the
/// setting becomes "Touch") and back to automatic. Under keyboard and mouse or a gamepad the touch controls hide
/// and the pointer is captured for mouse look as <see cref="PointerRule"/> says.
/// </summary>
public sealed class ControlSchemeSwitch : Behaviour
{
    /// <summary>The root of the on-screen controls.</summary>
    public GameObject? touchControls;

    public PlayerCore? playerCore;

    public bool TouchActive { get; private set; }

    protected override void OnUpdate()
    {
        var input = GameObject.Runtime.Input;
        if (input.GetButtonDown(PlayerBindings.TouchControls))
        {
            bool forced = DesktopSettings.ControlScheme.Read() == TouchScheme;
            DesktopSettings.ControlScheme.Write(forced ? AutomaticScheme : TouchScheme);
        }
        bool touch = Scheme(input) == InputDeviceKind.Touch;
        if (touch != TouchActive || (touchControls != null && touchControls.ActiveSelf != touch))
        {
            TouchActive = touch;
            touchControls?.SetActive(touch);
        }
    }

    // After the updates and the scheduled calls of the frame, so a dialog any of them opened frees the pointer
    // before the next frame's input is read.
    protected override void OnLateUpdate() => ApplyPointerRule();

    private void ApplyPointerRule()
    {
        var rt = GameObject.Runtime;
        var situation = new PointerRule.Situation(
            TouchScheme: TouchActive,
            Focused: rt.App.HasFocus,
            ClockRunning: Time.Scale > 0f,
            PlayerInControl: playerCore == null || (Alive(playerCore) && !playerCore.restarting),
            DialogOpen: EventSystem.For(rt).HasOpenModal);
        rt.Input.CursorLocked = PointerRule.Captured(situation);
    }

    // The choices of DesktopSettings.ControlScheme.
    private const int AutomaticScheme = 0, TouchScheme = 1, KeyboardScheme = 2;

    /// <summary>The scheme in force: the stored choice, or the kind of device used last.</summary>
    public static InputDeviceKind Scheme(InputSystem input) => DesktopSettings.ControlScheme.Read() switch
    {
        TouchScheme => InputDeviceKind.Touch,
        KeyboardScheme => InputDeviceKind.KeyboardMouse,
        _ => input.LastDevice,
    };

    protected override void OnDisable()
    {
        if (GameObject.Runtime.Input.CursorLocked) GameObject.Runtime.Input.CursorLocked = false;
    }
}
