using System.Runtime.CompilerServices;
using Streetguard.Engine.Input;

namespace Streetguard.Engine.Tests.Input;

/// <summary>
/// The engine declares no game actions; the tests play a small game that does, registered the way a game registers
/// its table at start-up: movement on WASD, arrows and the left stick, mouse look, fire, jump, run, reload, use, weapon keys, and one
/// action the game polls but leaves unbound.
/// </summary>
internal static class SampleGameBindings
{
    [ModuleInitializer]
    internal static void Register() => InputBindings.RegisterDefaults(Create);

    /// <summary>The table in its stored text form, one entry a line.</summary>
    private static readonly string[] Table =
    [
        "axis Horizontal=Key.A/Key.D,Key.LeftArrow/Key.RightArrow,Pad.LeftX",
        "axis Vertical=Key.S/Key.W,Key.DownArrow/Key.UpArrow,Pad.LeftY",
        "axis Mouse X=Mouse.X*0.1",
        "axis Mouse Y=Mouse.Y*0.1",
        "button Forward=Key.W,Key.UpArrow",
        "button Fire1=Mouse.Left,Key.LeftControl,Pad.RightTrigger",
        "button Jump=Key.Space,Pad.South",
        "button Run=Key.LeftShift,Key.RightShift,Pad.LeftStick",
        "button Reload=Key.R,Pad.West",
        "button Use=Key.E,Pad.North",
        .. Enumerable.Range(1, 9).Select(i => $"button Select Weapon {i}=Key.Alpha{i}"),
        "button Lean Left=",
    ];

    public static InputBindings Create() => InputBindings.Parse(string.Join(";", Table));
}
