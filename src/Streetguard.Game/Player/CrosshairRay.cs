using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Player;

/// <summary>
/// The line through the crosshair: from the main camera along its view, in first and in third person. The weapon
/// fires along it, so the crosshair probe and the auto-fire probe cast it too and agree with the shot. Over the
/// shoulder the line passes close by the player; like the rounds, it goes through the player's own colliders.
/// </summary>
public static class CrosshairRay
{
    /// <summary>The nearest hit within <paramref name="length"/> m; false with no main camera or nothing hit.</summary>
    public static bool Cast(float length, out RayHit hit)
    {
        var view = View;
        if (view == null)
        {
            hit = default;
            return false;
        }
        return Physics.Raycast(view.Position, view.Forward, out hit, length, KitLayers.PlayerShotMask);
    }

    /// <summary>The main camera's transform, or null when the scene has none.</summary>
    public static Transform? View
    {
        get
        {
            var cam = Camera.Main;
            return cam == null || cam.GameObject.IsDestroyed ? null : cam.Transform;
        }
    }
}
