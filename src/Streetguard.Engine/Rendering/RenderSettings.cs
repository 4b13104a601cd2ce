using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The look of the world for one runtime: hemisphere ambient, exponential-squared fog, the sky gradient and
/// shadows. A scene builder sets these; they stay until changed. Defaults are the day palette.
/// </summary>
public sealed class RenderSettings
{
    private float fogDensity = 0.006f;
    private float shadowDistance = 70f;

    public RenderSettings() => Apply(SkyColors.For(TimeOfDay.Day));

    /// <summary>Ambient light from above (lit faces pointing up get this).</summary>
    public Color AmbientSky { get; set; }

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGround { get; set; }

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; }

    /// <summary>Fog density per metre: visibility is exp(−(distance × density)²). Negative values count as 0.</summary>
    public float FogDensity
    {
        get => fogDensity;
        set => fogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public Color SkyTop { get; set; }
    public Color SkyHorizon { get; set; }

    /// <summary>Below the horizon.</summary>
    public Color SkyGround { get; set; }

    /// <summary>Sun shadows (a 1024² map following the main camera); they roughly double the frame cost.</summary>
    public bool Shadows { get; set; }

    /// <summary>Half the side of the square the shadow map covers, in metres around the main camera.</summary>
    public float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? Math.Clamp(value, 5f, 500f) : 70f;
    }

    /// <summary>Sets sky, ambient and fog colours from a time-of-day palette (the sun is a <see cref="Light"/>).</summary>
    public void Apply(SkyColors palette)
    {
        SkyTop = From(palette.Zenith);
        SkyHorizon = From(palette.Horizon);
        SkyGround = From(palette.Ground);
        AmbientSky = From(palette.AmbientSky);
        AmbientGround = From(palette.AmbientGround);
        FogColor = From(palette.Fog);
    }

    private static Color From(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
