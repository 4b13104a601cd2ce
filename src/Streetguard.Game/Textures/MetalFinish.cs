namespace Streetguard.Game.Textures;

/// <summary>Surface treatments for <see cref="ProceduralTextures.Metal"/>.</summary>
public enum MetalFinish
{
    /// <summary>Bare brushed steel with fine streaks and scratches.</summary>
    Brushed,

    /// <summary>Painted sheet (car bodies) with scratches through to bare metal and rust spots.</summary>
    Painted,

    /// <summary>Painted corrugated sheet with vertical ribs and rust streaks (shipping containers).</summary>
    Corrugated,
}
