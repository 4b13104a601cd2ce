using System.Numerics;

namespace Streetguard.Engine.Rendering.Textures;

/// <summary>
/// The colours of one time of day, in 0..1 RGB, ready for the lit and sky shaders' uniforms
/// (see <c>Streetguard.Engine.Rendering.Shaders.LitShaderSource</c> and <c>SkyShaderSource</c>).
/// </summary>
/// <param name="Zenith">Sky straight up.</param>
/// <param name="Horizon">Sky at the horizon.</param>
/// <param name="Ground">Below the horizon (what the sky shader shows under it).</param>
/// <param name="SunColor">Directional light colour times intensity.</param>
/// <param name="LightDirection">Unit vector the sun's light travels along (pointing down into the scene).</param>
/// <param name="AmbientSky">Hemisphere ambient from above.</param>
/// <param name="AmbientGround">Hemisphere ambient from below.</param>
/// <param name="Fog">Fog colour, close to the horizon so distant boxes melt into the sky.</param>
public readonly record struct SkyColors(
    Vector3 Zenith, Vector3 Horizon, Vector3 Ground, Vector3 SunColor, Vector3 LightDirection,
    Vector3 AmbientSky, Vector3 AmbientGround, Vector3 Fog)
{
    /// <summary>The palette for a time of day; an undefined enum value gets the day palette.</summary>
    public static SkyColors For(TimeOfDay time) => time switch
    {
        TimeOfDay.Dusk => new SkyColors(
            Zenith: new(0.16f, 0.17f, 0.38f), Horizon: new(0.96f, 0.56f, 0.32f), Ground: new(0.20f, 0.15f, 0.16f),
            SunColor: new(1.00f, 0.62f, 0.36f), LightDirection: Direction(azimuthDeg: 250, elevationDeg: 7),
            AmbientSky: new(0.34f, 0.30f, 0.42f), AmbientGround: new(0.17f, 0.12f, 0.11f), Fog: new(0.58f, 0.43f, 0.42f)),
        TimeOfDay.Night => new SkyColors(
            Zenith: new(0.010f, 0.016f, 0.050f), Horizon: new(0.07f, 0.085f, 0.15f), Ground: new(0.03f, 0.03f, 0.04f),
            SunColor: new(0.16f, 0.19f, 0.27f), LightDirection: Direction(azimuthDeg: 140, elevationDeg: 40),
            AmbientSky: new(0.07f, 0.08f, 0.13f), AmbientGround: new(0.04f, 0.035f, 0.035f), Fog: new(0.05f, 0.06f, 0.10f)),
        _ => new SkyColors(
            Zenith: new(0.22f, 0.45f, 0.82f), Horizon: new(0.72f, 0.83f, 0.94f), Ground: new(0.38f, 0.36f, 0.33f),
            SunColor: new(1.00f, 0.95f, 0.86f), LightDirection: Direction(azimuthDeg: 35, elevationDeg: 52),
            AmbientSky: new(0.42f, 0.48f, 0.58f), AmbientGround: new(0.24f, 0.22f, 0.19f), Fog: new(0.68f, 0.76f, 0.86f)),
    };

    /// <summary>
    /// The sky gradient at a view elevation: <paramref name="sinElevation"/> is the y of a unit view direction,
    /// 1 straight up, 0 at the horizon, -1 straight down. Values outside [-1, 1] are clamped.
    /// </summary>
    public Vector3 Sample(float sinElevation)
    {
        float e = Math.Clamp(float.IsFinite(sinElevation) ? sinElevation : 0f, -1f, 1f);
        // sqrt keeps the warm horizon band narrow, as it looks in a real sky.
        return e >= 0 ? Vector3.Lerp(Horizon, Zenith, MathF.Sqrt(e)) : Vector3.Lerp(Horizon, Ground, MathF.Min(1f, MathF.Sqrt(-e) * 1.6f));
    }

    private static Vector3 Direction(float azimuthDeg, float elevationDeg)
    {
        float az = azimuthDeg * MathF.PI / 180f, el = elevationDeg * MathF.PI / 180f;
        var toSun = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
        return Vector3.Normalize(-toSun);
    }
}
