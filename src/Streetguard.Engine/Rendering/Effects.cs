using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>Spawns transient effects in the current runtime; see <see cref="EffectList"/>.</summary>
public static class Effects
{
    public const float MuzzleFlashSeconds = 0.06f;
    public const float TracerSeconds = 0.08f;
    public const float ImpactSeconds = 0.4f;
    public const float BloodSeconds = 0.6f;

    /// <summary>The longest smoke accepted; longer requests are cut to this.</summary>
    public const float MaxSmokeSeconds = 120f;

    /// <summary>A flash at a muzzle, pointing along <paramref name="direction"/>.</summary>
    public static void MuzzleFlash(Vector3 position, Vector3 direction) =>
        List.Add(EffectKind.MuzzleFlash, position, SafeNormal(direction), SurfaceKind.Default, MuzzleFlashSeconds);

    /// <summary>A bullet streak from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Tracer(Vector3 from, Vector3 to) =>
        List.Add(EffectKind.Tracer, from, to, SurfaceKind.Default, TracerSeconds);

    /// <summary>Sparks, dust or chips where a bullet struck a surface with the given normal.</summary>
    public static void Impact(Vector3 position, Vector3 normal, SurfaceKind surface = SurfaceKind.Default) =>
        List.Add(surface == SurfaceKind.Flesh ? EffectKind.Blood : EffectKind.Impact, position, SafeNormal(normal), surface,
            surface == SurfaceKind.Flesh ? BloodSeconds : ImpactSeconds);

    /// <summary>A puff of blood.</summary>
    public static void Blood(Vector3 position) =>
        List.Add(EffectKind.Blood, position, Vector3.UnitY, SurfaceKind.Flesh, BloodSeconds);

    /// <summary>Smoke rising from <paramref name="position"/> for <paramref name="seconds"/> (cut to <see cref="MaxSmokeSeconds"/>).</summary>
    public static void Smoke(Vector3 position, float seconds) =>
        List.Add(EffectKind.Smoke, position, Vector3.UnitY, SurfaceKind.Default, float.IsFinite(seconds) ? MathF.Min(seconds, MaxSmokeSeconds) : seconds);

    private static EffectList List => Runtime.Current.Render.Effects;

    private static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : (float.IsFinite(len) ? Vector3.UnitY : v);
    }
}
