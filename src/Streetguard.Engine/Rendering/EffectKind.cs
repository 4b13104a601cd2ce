namespace Streetguard.Engine.Rendering;

/// <summary>The transient effects the renderer knows how to draw.</summary>
public enum EffectKind
{
    MuzzleFlash,
    Tracer,
    Impact,
    Blood,
    Smoke,
}
