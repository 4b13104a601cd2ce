using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Color = Streetguard.Engine.Mathx.Color;
using RlColor = Raylib_cs.Color;

namespace Streetguard.Engine.UI;

/// <summary>
/// Draws every enabled canvas of a runtime with raylib, after the 3D cameras: canvases by sort order, each
/// in hierarchy order. Needs a window (call between BeginDrawing and EndDrawing); without one it logs once and
/// draws nothing. The first call loads the system fonts and installs them as the text measurer.
/// </summary>
public static class UiRenderer
{
    private static readonly UiTree Tree = new();
    private static readonly UiLayers Layers = new();
    private static bool warnedNoWindow;

    /// <summary>Draws the UI of <paramref name="runtime"/> for a window of the given size in pixels.</summary>
    public static void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!Raylib.IsWindowReady())
        {
            if (!warnedNoWindow) runtime.Log.Write(LogLevel.Warning, "UiRenderer.Draw called without a window; the UI is not drawn.");
            warnedNoWindow = true;
            return;
        }
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var fonts = UiFonts.Get(runtime.Log);
        bool planned = CacheLayers && prepared == (runtime, runtime.Clock.FrameCount, screenWidth, screenHeight);
        prepared = default;
        if (!planned) Tree.Build(EventSystem.For(runtime).Canvases, screenWidth, screenHeight);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (!CacheLayers)
        {
            DrawNodes(0, Tree.Nodes.Count, fonts, runtime.Log);
        }
        else
        {
            if (!planned) Layers.Plan(Tree, screenWidth, screenHeight);
            for (int i = 0; i < Layers.Count; i++)
            {
                var layer = Layers[i];
                if (layer.Live || layer.Direct || !DrawCached(layer, fonts, runtime.Log))
                {
                    Premultiplied(false);
                    DrawNodes(layer.Start, layer.End, fonts, runtime.Log);
                }
            }
            Premultiplied(false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Lays the UI out and redraws the cached layers that changed, before the 3D scene is drawn (call it first in the
    /// frame's rendering; <see cref="Draw"/> of the same frame then only composites). A software rasteriser draws those
    /// textures while the scene is being submitted, where drawing them after the scene would wait for the whole scene.
    /// </summary>
    public static void Prepare(Runtime runtime, int screenWidth, int screenHeight)
    {
        prepared = default;
        if (!CacheLayers || !Raylib.IsWindowReady() || screenWidth <= 0 || screenHeight <= 0) return;
        var fonts = UiFonts.Get(runtime.Log);
        Tree.Build(EventSystem.For(runtime).Canvases, screenWidth, screenHeight);
        Layers.Plan(Tree, screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < Layers.Count; i++)
        {
            var layer = Layers[i];
            if (!layer.Live && !layer.Direct && layer.Dirty) Redraw(layer, fonts, runtime.Log);
        }
        Rlgl.EnableBackfaceCulling();
        prepared = (runtime, runtime.Clock.FrameCount, screenWidth, screenHeight);
    }

    /// <summary>The frame whose layers <see cref="Prepare"/> planned and drew.</summary>
    private static (Runtime? Runtime, long Frame, int Width, int Height) prepared;

    /// <summary>
    /// Whether the UI is drawn through cached layers (see <see cref="UiLayers"/>): the parts that did not change are
    /// composited from textures drawn in an earlier frame. Off draws every graphic every frame; the picture is the same.
    /// Off by default: under the software renderer the layers' compositing costs what redrawing saves (the render
    /// bench times both), and their textures add some 24 MB to the menu's peak memory.
    /// </summary>
    public static bool CacheLayers { get; set; }

    /// <summary>Cached layers drawn into their textures so far (a steady screen adds none).</summary>
    public static long LayerRedraws { get; private set; }

    /// <summary>Frees the cached layers' textures; call before the window closes.</summary>
    public static void ReleaseCache()
    {
        foreach (var layer in Layers.All)
            if (layer.Target.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(layer.Target);
        Layers.Forget();
    }

    /// <summary>
    /// Draws a cached layer from its texture, first redrawing the texture when the layer changed. The texture holds
    /// premultiplied colour (colour blends as on screen, coverage accumulates as alpha), so compositing it with
    /// (1, 1 − alpha) gives the picture drawing the graphics straight onto the screen would. False when no texture
    /// can be had (the caller draws directly).
    /// </summary>
    private static bool DrawCached(UiLayers.Layer layer, UiFonts fonts, LogSink log)
    {
        if (layer.Dirty)
        {
            Premultiplied(false);
            Redraw(layer, fonts, log);
        }
        if (!layer.Drawn) return false;
        if (layer.Looks.Count == 0 || layer.W <= 0 || layer.H <= 0) return true;
        if (layer.Target.Id == 0) return false;
        Premultiplied(true);
        // The layer fills the texture's top-left corner, which is its last rows in GL order (hence the flip).
        var tex = layer.Target.Texture;
        Raylib.DrawTextureRec(tex, new Rectangle(0, tex.Height - layer.H, layer.W, -layer.H), new Vector2(layer.X, layer.Y), RlColor.White);
        return true;
    }

    private static bool premultiplied;

    /// <summary>
    /// Switches between compositing layers (premultiplied) and drawing graphics (plain alpha) only when it changes: each
    /// switch sends rlgl's batch, and consecutive layers share one mode.
    /// </summary>
    private static void Premultiplied(bool on)
    {
        if (on == premultiplied) return;
        premultiplied = on;
        if (on) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        else Raylib.EndBlendMode();
    }

    /// <summary>Draws a changed layer into its texture (made or resized as needed); without a texture it stays undrawn.</summary>
    private static void Redraw(UiLayers.Layer layer, UiFonts fonts, LogSink log)
    {
        if (layer.Looks.Count == 0 || layer.W <= 0 || layer.H <= 0)
        {
            UiLayers.MarkDrawn(layer, true); // nothing to show: no texture needed
            return;
        }
        var t = layer.Target;
        // Sizes rounded up and kept while they fit: a counter whose width changes with its digits keeps its texture.
        if (t.Id == 0 || t.Texture.Width < layer.W || t.Texture.Height < layer.H ||
            (long)t.Texture.Width * t.Texture.Height > 4L * RoundUp(layer.W) * RoundUp(layer.H))
        {
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
            layer.Target = t = Raylib.LoadRenderTexture(RoundUp(layer.W), RoundUp(layer.H));
            if (t.Id == 0 || !Raylib.IsRenderTextureValid(t))
            {
                layer.Target = default;
                UiLayers.MarkDrawn(layer, false);
                return;
            }
        }
        Raylib.BeginTextureMode(t);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Whole-pixel shift: the graphics rasterise exactly as they would on screen.
        Rlgl.Translatef(-layer.X, -layer.Y, 0f);
        scissorShift = new Vector2(layer.X, layer.Y);
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            DrawNodes(layer.Start, layer.End, fonts, log);
        }
        finally
        {
            scissorShift = Vector2.Zero;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }
        UiLayers.MarkDrawn(layer, true);
        LayerRedraws++;
    }

    /// <summary>Where the layer being drawn sits on screen: scissor rectangles are in its texture's pixels.</summary>
    private static Vector2 scissorShift;

    private static int RoundUp(int pixels) => (pixels + 63) & ~63;

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private static void DrawNodes(int start, int end, UiFonts fonts, LogSink log)
    {
        UiRect? scissor = null;
        var nodes = Tree.Nodes;
        for (int i = start; i < end; i++)
        {
            var node = nodes[i];
            UiRect? want = node.Clipped ? node.Clip : null;
            if (want != scissor)
            {
                if (scissor != null) Raylib.EndScissorMode();
                if (want is { } c)
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X) - (int)scissorShift.X, (int)MathF.Floor(c.Y) - (int)scissorShift.Y,
                        (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                scissor = want;
            }
            DrawNode(node, fonts, log);
        }
        if (scissor != null) Raylib.EndScissorMode();
    }

    private static void DrawNode(in UiNode node, UiFonts fonts, LogSink log)
    {
        // The mean scale, used where one number must serve both axes: scales of 2 and 8 give a
        // determinant of 16 and a result of 4. Rotation does not alter it, and Abs covers mirrored
        // nodes.
        float pixelScale = MathF.Sqrt(MathF.Abs(node.ToScreen.GetDeterminant()));
        var comps = node.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not Graphic g || !g.IsActiveAndEnabled) continue;
            var color = Multiply(g.Color, node.Tint);
            // A clear image may still draw its shadow or outline (frames and highlights).
            if (color.A <= 0.002f && comp is not Image { ShadowColor.A: > 0f } && comp is not Image { OutlineWidth: > 0f, OutlineColor.A: > 0f }) continue;
            try
            {
                switch (g)
                {
                    case Image img: DrawImage(img, node, color, pixelScale); break;
                    case RawImage raw: DrawRaw(raw, node, color); break;
                    case Text text: DrawText(text, node, color, pixelScale, fonts); break;
                }
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Error, $"UI drawing of '{g.Name}' failed: {e.Message}");
                // Turned off so that a failing graphic is skipped from now on instead of logging
                // every frame; the other graphics still draw.
                g.Enabled = false;
            }
        }
    }

    private static void DrawImage(Image img, in UiNode node, Color color, float pixelScale)
    {
        var r = node.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = node.ToScreen;
        // Capped at half the shorter side, so opposite corners cannot overlap: a radius of 30 on a
        // 100 x 40 rectangle becomes 20.
        float radius = MathF.Min(img.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (img.Texture == null && !(img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360))
        {
            DrawCachedShape(img, node, color, pixelScale, radius);
            return;
        }
        // Geometry recorded while the image was untextured is dropped here, as this path draws
        // afresh each frame.
        img.Geometry?.Invalidate();
        // The shadow takes only the tint's alpha, while the outline below takes its colour too.
        if (img.ShadowColor.A > 0f)
            UiShapes.Shadow(r, radius, img.ShadowOffset, img.ShadowSize, m, pixelScale,
                img.ShadowColor with { A = img.ShadowColor.A * node.Tint.A });

        Texture2D? tex = img.Texture != null ? img.Texture.Gpu() : null;
        var area = r;
        // Only the picture shrinks to keep its proportions; the shadow and outline still follow
        // the full rectangle.
        if (tex is { } t0 && img.PreserveAspect && t0.Height > 0 && r.Height > 0) area = Fit(r, t0.Width / (float)t0.Height);

        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, area, m, pixelScale, color, tex);
        }
        else
        {
            var (shown, uv) = img.Type == ImageType.Filled ? LinearFill(img, area) : (area, new UiRect(0, 0, 1, 1));
            if (shown.Width > 0.01f && shown.Height > 0.01f)
            {
                if (tex is { } t) UiShapes.TexturedQuad(t, shown, uv, m, color);
                else UiShapes.FillRoundedRect(shown, radius, m, pixelScale, color);
            }
        }
        if (img.OutlineWidth > 0f && img.OutlineColor.A > 0f)
            UiShapes.StrokeRoundedRect(r, radius, img.OutlineWidth, m, pixelScale, Multiply(img.OutlineColor, node.Tint));
    }

    /// <summary>
    /// An untextured image: its shadow, fill and outline are tessellated once into the image's geometry and
    /// replayed (shifted to where the image is now) until their size, shape or colours change.
    /// </summary>
    private static void DrawCachedShape(Image img, in UiNode node, Color color, float pixelScale, float radius)
    {
        var r = node.Rect;
        var m = node.ToScreen;
        // The key leaves out the matrix's translation, so a moving image is only replayed, while a
        // resize, rotation or tint fade records it again.
        var key = ShapeKey(img, node.Rect, m, node.Tint, color, radius);
        var shadow = key.Shadow;
        var outline = key.Outline;
        var origin = Vector2.Transform(r.Min, m);
        var geo = img.Geometry ??= new ShapeGeometry();
        if (!geo.Matches(key))
        {
            UiShapes.BeginRecording(geo, key, origin);
            try
            {
                if (shadow.A > 0f) UiShapes.Shadow(r, radius, img.ShadowOffset, img.ShadowSize, m, pixelScale, shadow);
                var shown = img.Type == ImageType.Filled ? LinearFill(img, r).Shown : r;
                if (shown.Width > 0.01f && shown.Height > 0.01f) UiShapes.FillRoundedRect(shown, radius, m, pixelScale, color);
                if (img.OutlineWidth > 0f && outline.A > 0f) UiShapes.StrokeRoundedRect(r, radius, img.OutlineWidth, m, pixelScale, outline);
            }
            catch
            {
                // The key was handed over before the shapes were complete, so a half-recorded
                // geometry must not match next frame. The exception goes on to DrawNode, which
                // disables the image.
                geo.Invalidate();
                throw;
            }
            finally
            {
                // Recording is a mode of the static UiShapes, so it must end on failure too, or
                // later images would be drawn in that mode.
                UiShapes.EndRecording();
            }
        }
        geo.Replay(origin);
    }

    /// <summary>Everything an untextured image's tessellation depends on except its position on screen.</summary>
    internal static ImageShapeKey ShapeKey(Image img, in UiRect rect, in Matrix3x2 toScreen, Color tint, Color color, float radius) =>
        new(rect.Size, new Vector4(toScreen.M11, toScreen.M12, toScreen.M21, toScreen.M22), radius, color,
            img.ShadowColor with { A = img.ShadowColor.A * tint.A }, img.ShadowOffset, img.ShadowSize, img.OutlineWidth,
            Multiply(img.OutlineColor, tint), img.Type, img.FillMethod, img.FillOrigin, img.FillAmount);

    /// <summary>The shown part of a horizontally or vertically filled image and its texture coordinates.</summary>
    internal static (UiRect Shown, UiRect Uv) LinearFill(Image img, UiRect r)
    {
        float f = img.FillAmount;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            // The texture is uncovered, not squeezed: at 0.25 a 200 wide image shows 50 units,
            // with u from 0 to 0.25, or from 0.75 to 1 for origin 1. Any other origin counts as
            // left.
            float w = r.Width * f;
            return img.FillOrigin == 1
                ? (new UiRect(r.Right - w, r.Y, w, r.Height), new UiRect(1 - f, 0, f, 1))
                : (new UiRect(r.X, r.Y, w, r.Height), new UiRect(0, 0, f, 1));
        }
        float h = r.Height * f;
        // Vertical origin 0 is the bottom (the fill grows upward), 1 the top.
        return img.FillOrigin == 1
            ? (new UiRect(r.X, r.Y, r.Width, h), new UiRect(0, 0, 1, f))
            : (new UiRect(r.X, r.Bottom - h, r.Width, h), new UiRect(0, 1 - f, 1, f));
    }

    private static void DrawRadial(Image img, UiRect r, Matrix3x2 m, float pixelScale, Color color, Texture2D? tex)
    {
        float f = img.FillAmount;
        if (f <= 0f) return;
        // Screen angles grow clockwise (y down): bottom is +90°, right 0°, top -90°, left 180°.
        float start = (img.FillOrigin & 3) switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        // A quarter fill sweeps 90°, so from the bottom it ends at the left when clockwise and at
        // the right otherwise.
        float sweep = f * MathF.Tau * (img.FillClockwise ? 1f : -1f);
        bool elliptic = img.CornerRadius >= MathF.Min(r.Width, r.Height) * 0.5f - 0.01f || img.RingThickness > 0f;
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        // The hole's radius as a share of the half side: a ring of 10 in a 100 x 100 area gives
        // 0.8. A ring thicker than the half side gives 0, a full sector, and the upper limit keeps
        // a very thin ring from vanishing.
        float inner = img.RingThickness > 0f && half > 0f ? Math.Clamp(1f - img.RingThickness / half, 0f, 0.999f) : 0f;
        UiShapes.Sector(r, start, sweep, inner, elliptic, m, pixelScale, color, tex);
    }

    private static void DrawRaw(RawImage raw, in UiNode node, Color color)
    {
        if (raw.Texture == null || node.Rect.Width <= 0 || node.Rect.Height <= 0) return;
        UiShapes.TexturedQuad(raw.Texture.Gpu(), node.Rect, raw.UvRect, node.ToScreen, color);
    }

    private static void DrawText(Text text, in UiNode node, Color color, float pixelScale, UiFonts fonts)
    {
        if (text.Value.Length == 0) return;
        // Must run before the lines and laid-out sizes are read, since they describe the last
        // layout; it returns at once when nothing changed.
        text.EnsureLayout(node.Rect.Size);
        var lines = text.Lines;
        if (lines.Length == 0) return;
        var face = text.Face;
        float fontSize = text.LaidOutFontSize, lineHeight = text.LaidOutLineHeight, blockHeight = text.LaidOutHeight;
        float sizePx = fontSize * pixelScale;
        // Chosen by size in pixels, not canvas units: 24 at scale 2 is 48 and uses the small
        // atlas, at scale 3 it is 72 and uses the large one.
        var font = fonts.Pick(face, sizePx);
        float spacing = fonts.Spacing(face, sizePx);
        var m = node.ToScreen;
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        bool upright = MathF.Abs(angle) < 0.01f;
        // Glyph boxes are one font size tall; centre them in the taller line box.
        float lead = (lineHeight - fontSize) * 0.5f;
        var shadow = text.Shadow ? UiShapes.Rl(text.ShadowColor with { A = text.ShadowColor.A * color.A }) : default;
        var main = UiShapes.Rl(color);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // A blank line draws nothing but still counts in the index, so the lines below keep
            // their place.
            if (line.Text.Length == 0) continue;
            var p = TextLayout.LinePosition(blockHeight, lineHeight, line.Width, i, node.Rect, text.Alignment) + new Vector2(0, lead);
            var s = Vector2.Transform(p, m);
            // Whole pixels keep the bilinear glyphs sharp; rotated text would not line up with the
            // pixel grid anyway.
            if (upright) s = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            if (text.Shadow)
            {
                // Transformed as a direction, without translation, so the offset scales and turns
                // with the text: (2, 2) at scale 1.5 becomes (3, 3).
                var so = Vector2.TransformNormal(text.ShadowOffset, m);
                DrawLine(font, line.Text, s + so, sizePx, spacing, angle, upright, shadow);
            }
            DrawLine(font, line.Text, s, sizePx, spacing, angle, upright, main);
        }
    }

    private static void DrawLine(Font font, string s, Vector2 pos, float size, float spacing, float angle, bool upright, RlColor c)
    {
        if (upright) Raylib.DrawTextEx(font, s, pos, size, spacing, c);
        else Raylib.DrawTextPro(font, s, pos, Vector2.Zero, angle, size, spacing, c);
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        // Written as a negated test so that NaN is caught along with zero and negatives.
        if (!(aspect > 0f)) return r;
        // Tries full width first, then falls back to full height: aspect 1 in 200 x 100 gives a
        // height of 200, too tall, so the result is 100 x 100 with 50 spare on each side.
        float w = r.Width, h = w / aspect;
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
