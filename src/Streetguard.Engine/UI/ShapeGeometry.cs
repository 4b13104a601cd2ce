using System.Numerics;
using Raylib_cs;
using Color = Streetguard.Engine.Mathx.Color;
using RlColor = Raylib_cs.Color;

namespace Streetguard.Engine.UI;

/// <summary>
/// What an untextured image's tessellation depends on, apart from where it sits: a moved image (minimap dots,
/// a sliding panel) keeps its geometry and is only shifted.
/// </summary>
internal readonly record struct ImageShapeKey(
    Vector2 Size, Vector4 Linear, float Radius, Color Fill, Color Shadow, Vector2 ShadowOffset, float ShadowSize,
    float OutlineWidth, Color Outline, ImageType Type, FillMethod Method, int Origin, float Amount);

/// <summary>
/// The colour-only quads of one image (shadow, fill, outline), recorded once by <see cref="UiShapes"/> relative
/// to the rectangle's screen origin and replayed each frame until its <see cref="ImageShapeKey"/> changes.
/// Replaying sets a colour only where it changes (rlgl keeps the current colour for later vertices), so a
/// cached shape costs about one native call per vertex and none of the path, miter and arc arithmetic.
/// </summary>
internal sealed class ShapeGeometry
{
    private const int RlQuads = 0x0007;

    private Vector2[] positions = new Vector2[64];
    private RlColor[] colors = new RlColor[64];
    private bool valid;

    public ImageShapeKey Key { get; private set; }
    public int Count { get; private set; }
    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, Count);
    public ReadOnlySpan<RlColor> Colors => colors.AsSpan(0, Count);

    public bool Matches(in ImageShapeKey key) => valid && key == Key;

    /// <summary>Empties the geometry for a new recording under <paramref name="key"/> (arrays are kept).</summary>
    public void Reset(in ImageShapeKey key)
    {
        Key = key;
        Count = 0;
        valid = true;
    }

    /// <summary>Forgets the geometry, so the next draw records it again.</summary>
    public void Invalidate() => valid = false;

    public void Add(Vector2 p, RlColor c)
    {
        if (Count == positions.Length)
        {
            Array.Resize(ref positions, Count * 2);
            Array.Resize(ref colors, Count * 2);
        }
        positions[Count] = p;
        colors[Count] = c;
        Count++;
    }

    /// <summary>Emits the quads shifted by <paramref name="origin"/> (screen pixels) into rlgl's batch.</summary>
    public void Replay(Vector2 origin)
    {
        if (Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        var last = colors[0];
        Rlgl.Color4ub(last.R, last.G, last.B, last.A);
        for (int i = 0; i < Count; i++)
        {
            var c = colors[i];
            if (c.R != last.R || c.G != last.G || c.B != last.B || c.A != last.A)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                last = c;
            }
            var p = positions[i];
            Rlgl.Vertex2f(p.X + origin.X, p.Y + origin.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
