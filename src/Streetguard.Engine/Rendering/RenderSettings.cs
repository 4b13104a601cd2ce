using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The look of the world for one runtime: hemisphere ambient, exponential-squared fog, the sky gradient and stars,
/// and shadows. A scene builder sets these; they stay until changed (shadows also follow the player's choice and the
/// machine's measurement, see <see cref="Shadows"/>). Defaults are the day palette.
/// </summary>
public sealed class RenderSettings
{
    private float fogDensity = 0.006f;
    private float shadowDistance = 70f;
    private float stars;
    private bool shadows;
    private bool? shadowsChoice;
    private bool? shadowsMeasured;
    private int shadowWrites;
    private int writesAtLastLoad;

    public RenderSettings() => Apply(SkyColors.For(TimeOfDay.Day));

    /// <summary>Ambient light from above (lit faces pointing up get this).</summary>
    public Color AmbientSky { get; set; }

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGround { get; set; }

    /// <summary>
    /// Light that outlines the surfaces of materials with a <see cref="Material.Rim"/> (the figures), strongest where
    /// they turn away from the eye: a night scene sets it so a figure stands out of a dark wall. Black (none) after
    /// <see cref="Apply"/>.
    /// </summary>
    public Color RimLight { get; set; }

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

    /// <summary>
    /// Sun shadows now (a 1024² map following the main camera). A scene may set them while it is built; after each
    /// scene load they follow <see cref="ShadowsChoice"/> when the player made one, and otherwise, when the scene did
    /// not set them, <see cref="ShadowsMeasured"/>.
    /// </summary>
    public bool Shadows
    {
        get => shadows;
        set
        {
            shadows = value;
            shadowWrites++;
        }
    }

    /// <summary>
    /// The player's choice of shadows (the game passes in its stored desktop setting), or null to let the machine decide.
    /// Setting it also switches <see cref="Shadows"/> at once.
    /// </summary>
    public bool? ShadowsChoice
    {
        get => shadowsChoice;
        set
        {
            shadowsChoice = value;
            if (value is bool on) shadows = on;
        }
    }

    /// <summary>
    /// Whether this machine holds 60 frames per second with shadows, as the window host measured at start-up; null
    /// until measured (and without a window). Setting it switches <see cref="Shadows"/> unless the player chose.
    /// </summary>
    public bool? ShadowsMeasured
    {
        get => shadowsMeasured;
        set
        {
            shadowsMeasured = value;
            if (value is bool on && shadowsChoice == null) shadows = on;
        }
    }

    /// <summary>How many times <see cref="Shadows"/> was set (by scenes, the game or tests), for the start-up measurement.</summary>
    internal int ShadowWrites => shadowWrites;

    /// <summary>Switches shadows without counting as anyone's choice (the start-up measurement trying them).</summary>
    internal void SetShadowsQuietly(bool on) => shadows = on;

    /// <summary>After a scene is built: the player's choice wins; a scene that left shadows alone gets the measured default.</summary>
    internal void OnSceneLoaded()
    {
        if (shadowsChoice is bool chosen) shadows = chosen;
        else if (shadowWrites == writesAtLastLoad && shadowsMeasured is bool measured) shadows = measured;
        writesAtLastLoad = shadowWrites;
    }

    /// <summary>Star brightness of the night sky: about 1 at night, 0 by day (set from the palette by <see cref="Apply"/>).</summary>
    public float Stars
    {
        get => stars;
        set => stars = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : 0f;
    }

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
        RimLight = Color.Black;
        FogColor = From(palette.Fog);
        // Stars come out once the zenith is dark (its luminance below about 0.03).
        var z = palette.Zenith;
        float luminance = 0.2126f * z.X + 0.7152f * z.Y + 0.0722f * z.Z;
        Stars = Math.Clamp((0.03f - luminance) / 0.02f, 0f, 1f);
    }

    private static Color From(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
