namespace Streetguard.Game.Platform.Minimap;

/// <summary>The outline of a minimap marker.</summary>
public enum MarkerShape
{
    Circle,
    Square,
    /// <summary>A square stood on its corner.</summary>
    Diamond,
}
