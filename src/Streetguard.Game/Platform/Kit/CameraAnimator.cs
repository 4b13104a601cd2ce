using Streetguard.Engine.Animation;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The camera controller's own clips. They animate the three components of the camera-angle offset
/// ("CameraAnglesAnim.x", ".y", ".z": pitch, yaw and roll rates added to the view each frame) and are started by
/// the triggers "Recoil" (a shot's kick), "Hurt" (a hit's jolt) and "Land" (a landing's nod). Each clip ends at 0
/// and hands back to "Idle", a short still state whose normalised time passing 0.99 is the controller's cue to
/// zero the offset.
/// </summary>
public static class CameraAnimator
{
    public const string AnglesX = "CameraAnglesAnim.x", AnglesY = "CameraAnglesAnim.y", AnglesZ = "CameraAnglesAnim.z";
    public const string RecoilTrigger = "Recoil", HurtTrigger = "Hurt", LandTrigger = "Land";
    public const string Idle = "Idle", Recoil = "Recoil", Hurt = "Hurt", Land = "Land";

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Camera").AddTrigger(RecoilTrigger).AddTrigger(HurtTrigger).AddTrigger(LandTrigger);
        var idle = c.AddState(Idle, 0.2f, loop: false);
        // Negative pitch rate lifts the view; the kick rises fast and settles.
        var recoil = c.AddState(Recoil, 0.18f, loop: false)
            .Animate(AnglesX, new AnimationCurve((0f, 0f), (0.15f, -0.9f), (1f, 0f)))
            .Animate(AnglesY, new AnimationCurve((0f, 0f), (0.2f, 0.15f), (1f, 0f)));
        var hurt = c.AddState(Hurt, 0.35f, loop: false)
            .Animate(AnglesX, new AnimationCurve((0f, 0f), (0.2f, 0.6f), (1f, 0f)))
            .Animate(AnglesZ, new AnimationCurve((0f, 0f), (0.15f, 1.2f), (0.5f, -0.5f), (1f, 0f)));
        var land = c.AddState(Land, 0.3f, loop: false)
            .Animate(AnglesX, new AnimationCurve((0f, 0f), (0.3f, 0.8f), (1f, 0f)));
        foreach (var (state, trigger) in new[] { (recoil, RecoilTrigger), (hurt, HurtTrigger), (land, LandTrigger) })
        {
            c.AddAnyStateTransition(state).WhenTriggered(trigger).AllowSelf();
            c.AddTransition(state, idle).AfterExitTime(1f);
        }
        return c;
    }
}
