namespace Streetguard.Game.Textures;

/// <summary>
/// Where the glass sits in a facade tile. A tile is one storey high and <see cref="Bays"/> equal bays wide; every bay has
/// one window whose glass spans the given fractions. Horizontal fractions are of one bay's width, vertical ones of the
/// tile's height counted from the top row.
/// </summary>
public readonly record struct FacadeLayout(int Bays, float GlassLeft, float GlassTop, float GlassRight, float GlassBottom)
{
    /// <summary>Whether pixel (x, y) of a square tile of side <paramref name="size"/> is window glass.</summary>
    public bool IsGlass(int x, int y, int size)
    {
        float bayWidth = size / (float)Bays;
        float inBay = (x + 0.5f) / bayWidth;
        inBay -= MathF.Floor(inBay);
        float v = (y + 0.5f) / size;
        return inBay >= GlassLeft && inBay < GlassRight && v >= GlassTop && v < GlassBottom;
    }

    /// <summary>The bay index (0 at the left) that column x of a tile of side <paramref name="size"/> falls in.</summary>
    public int BayOf(int x, int size) => Math.Clamp(x * Bays / size, 0, Bays - 1);
}
