namespace Streetguard.Engine.Rendering.Textures;

/// <summary>The lighting moods of <see cref="SkyColors.For"/>.</summary>
public enum TimeOfDay
{
    /// <summary>Clear day, high sun.</summary>
    Day,

    /// <summary>Low orange sun, purple zenith.</summary>
    Dusk,

    /// <summary>Dark blue sky with a dim moon as the directional light.</summary>
    Night,
}
