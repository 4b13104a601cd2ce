using System.Numerics;
using System.Runtime.InteropServices;

namespace Streetguard.Engine.UI;

/// <summary>
/// Splits the laid-out UI into layers for drawing: runs of nodes in draw order, each either live (under a
/// <see cref="UiLive"/> marker, drawn directly every frame) or cached (drawn into a texture and reused). A cached
/// layer is redrawn when the looks of its graphics (<see cref="GraphicLook"/>: text, counters, bars, fills, press
/// and hover tints, fades, positions, scale) differ from the frame it was drawn in, when graphics come or go
/// (a dialog opening), or when the window size changes. Each child of a canvas (a HUD panel, a button) is a layer of
/// its own, so a counter that changes redraws only its panel; a layer's texture covers just the pixels its graphics
/// can touch. Layers are matched by their place in the order.
/// </summary>
public sealed class UiLayers
{
    /// <summary>One layer of a frame: a run of nodes drawn live, or cached in a texture of its own.</summary>
    public sealed class Layer
    {
        /// <summary>The layer's nodes: [Start, End) of the tree's list.</summary>
        internal int Start, End;
        /// <summary>The looks its texture shows (valid once drawn).</summary>
        internal List<GraphicLook> Looks = new();
        internal List<GraphicLook> Next = new();
        internal bool Drawn;
        /// <summary>Frames in a row whose looks changed.</summary>
        internal int Streak;
        internal int Width, Height;
        /// <summary>The screen pixels the layer's graphics can touch (its texture's place), when drawn.</summary>
        internal int X, Y, W, H;
        /// <summary>The texture this layer is drawn into (window only; owned by the UI renderer).</summary>
        internal Raylib_cs.RenderTexture2D Target;

        /// <summary>Drawn straight onto the screen every frame (under a <see cref="UiLive"/> marker).</summary>
        public bool Live { get; internal set; }

        /// <summary>Its cached picture no longer holds: drawn into its texture again this frame.</summary>
        public bool Dirty { get; internal set; }

        /// <summary>
        /// Changing frame after frame (a counter while firing, a bar while hurt): drawn straight onto the screen, as
        /// drawing it into its texture each frame would cost more; cached again once it rests for a frame.
        /// </summary>
        public bool Direct => !Live && Streak >= DirectAfter;

        /// <summary>Graphics the layer draws.</summary>
        public int Graphics => Live ? 0 : Looks.Count;

        /// <summary>The screen pixels its texture covers (after it was last planned dirty).</summary>
        public UiRect Bounds => new(X, Y, W, H);

        /// <summary>The names of the objects whose graphics it draws, in draw order.</summary>
        public IEnumerable<string> Objects => Looks.Select(l => l.Graphic.Name);
    }

    private readonly UiTree ownTree = new();

    /// <summary>
    /// Plans the UI of <paramref name="runtime"/> as it would be drawn in a window of this size, without drawing
    /// (what the renderer would redraw this frame); follow with <see cref="MarkDrawn()"/> for the next frame.
    /// </summary>
    public void Plan(Core.Runtime runtime, int width, int height)
    {
        ownTree.Build(EventSystem.For(runtime).Canvases, width, height);
        Plan(ownTree, width, height);
    }

    /// <summary>Takes every dirty layer of the last plan as drawn.</summary>
    public void MarkDrawn()
    {
        for (int i = 0; i < count; i++)
            if (layers[i].Dirty && !layers[i].Direct) MarkDrawn(layers[i], true);
    }

    /// <summary>Frames in a row a layer must change before it is drawn straight (see <see cref="Layer.Direct"/>).</summary>
    public const int DirectAfter = 3;

    private readonly List<Layer> layers = new();
    private int count;

    /// <summary>Layers of the last plan.</summary>
    public int Count => count;

    public Layer this[int index] => index >= 0 && index < count ? layers[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Layers for this frame, with <see cref="Layer.Dirty"/> set where the cached picture no longer holds.</summary>
    internal void Plan(UiTree tree, int width, int height)
    {
        count = 0;
        var nodes = tree.Nodes;
        int i = 0;
        while (i < nodes.Count)
        {
            bool live = nodes[i].Live;
            int group = nodes[i].Group;
            int start = i;
            while (i < nodes.Count && nodes[i].Live == live && (live || nodes[i].Group == group)) i++;
            var layer = Take();
            layer.Start = start;
            layer.End = i;
            layer.Live = live;
            if (live) continue;
            layer.Next.Clear();
            for (int k = start; k < i; k++) AddLooks(nodes[k], layer.Next);
            bool changed = layer.Width != width || layer.Height != height ||
                !CollectionsMarshal.AsSpan(layer.Next).SequenceEqual(CollectionsMarshal.AsSpan(layer.Looks));
            layer.Streak = changed ? layer.Streak + 1 : 0;
            if (layer.Direct) layer.Drawn = false; // its texture falls behind while it is drawn straight
            layer.Dirty = changed || !layer.Drawn;
            if (layer.Dirty)
            {
                (layer.Looks, layer.Next) = (layer.Next, layer.Looks);
                Bound(layer, nodes, width, height);
            }
            layer.Width = width;
            layer.Height = height;
        }
    }

    /// <summary>Records that a dirty layer's texture now shows its looks (or, with false, that it could not be drawn).</summary>
    internal static void MarkDrawn(Layer layer, bool drawn)
    {
        layer.Drawn = drawn;
        layer.Dirty = false;
    }

    /// <summary>Every layer kept, in use this frame or not (for releasing their textures).</summary>
    internal IEnumerable<Layer> All => layers;

    internal void Forget()
    {
        layers.Clear();
        count = 0;
    }

    private Layer Take()
    {
        if (count == layers.Count) layers.Add(new Layer());
        return layers[count++];
    }

    /// <summary>The whole pixels the layer's graphics reach, shadows, feathered edges and overflowing text included.</summary>
    private static void Bound(Layer layer, List<UiNode> nodes, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = layer.Start; k < layer.End; k++)
        {
            var node = nodes[k];
            var comps = node.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                var (min, max) = Reach(g, node);
                if (node.Clipped)
                {
                    min = Vector2.Max(min, node.Clip.Min);
                    max = Vector2.Min(max, new Vector2(node.Clip.Right, node.Clip.Bottom));
                }
                if (max.X <= min.X || max.Y <= min.Y) continue;
                x0 = MathF.Min(x0, min.X); y0 = MathF.Min(y0, min.Y);
                x1 = MathF.Max(x1, max.X); y1 = MathF.Max(y1, max.Y);
            }
        }
        if (x1 <= x0 || y1 <= y0 || !float.IsFinite(x0 + y0 + x1 + y1))
        {
            layer.X = layer.Y = layer.W = layer.H = 0;
            return;
        }
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 1, 0, width), iy0 = Math.Clamp((int)MathF.Floor(y0) - 1, 0, height);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 1, 0, width), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 1, 0, height);
        layer.X = ix0;
        layer.Y = iy0;
        layer.W = ix1 - ix0;
        layer.H = iy1 - iy0;
    }

    /// <summary>Screen bounds a graphic may draw into (generous: a pixel too many costs nothing, one too few cuts it).</summary>
    private static (Vector2 Min, Vector2 Max) Reach(Graphic g, in UiNode node)
    {
        var r = node.Rect;
        var m = node.ToScreen;
        float padX = 0f, padY = 0f;
        switch (g)
        {
            case Image img when img.ShadowColor.A > 0f:
                padX = padY = img.ShadowSize + MathF.Max(MathF.Abs(img.ShadowOffset.X), MathF.Abs(img.ShadowOffset.Y));
                break;
            case Text text:
                text.EnsureLayout(r.Size);
                float w = 0f;
                foreach (var line in text.Lines) w = MathF.Max(w, line.Width);
                padX = MathF.Max(0f, w - r.Width) + text.LaidOutFontSize * 0.5f;
                padY = MathF.Max(0f, text.LaidOutHeight - r.Height) + text.LaidOutFontSize * 0.5f;
                if (text.Shadow)
                {
                    padX += MathF.Abs(text.ShadowOffset.X);
                    padY += MathF.Abs(text.ShadowOffset.Y);
                }
                break;
        }
        var a = Vector2.Transform(new Vector2(r.X - padX, r.Y - padY), m);
        var b = Vector2.Transform(new Vector2(r.Right + padX, r.Y - padY), m);
        var c = Vector2.Transform(new Vector2(r.Right + padX, r.Bottom + padY), m);
        var d = Vector2.Transform(new Vector2(r.X - padX, r.Bottom + padY), m);
        // Feathered edges reach a pixel out; rounding of text positions another.
        var slack = new Vector2(2f);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - slack, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + slack);
    }

    private static void AddLooks(in UiNode node, List<GraphicLook> into)
    {
        var comps = node.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && GraphicLook.TryOf(g, node, out var look)) into.Add(look);
    }
}
