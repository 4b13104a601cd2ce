namespace Streetguard.Engine.Navigation;

/// <summary>A cell of a <see cref="NavGrid"/>: column <see cref="X"/> along world X, row <see cref="Z"/> along world Z.</summary>
public readonly record struct NavCell(int X, int Z)
{
    public override string ToString() => $"({X}, {Z})";
}
