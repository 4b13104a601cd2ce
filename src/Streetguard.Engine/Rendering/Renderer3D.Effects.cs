using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

// Transient effects as camera-facing sprites of a soft round texture: smoke, dust and blood blended by alpha,
// then flashes, sparks and tracers added on top. Particle paths are pure functions of the effect's seed and
// age, so nothing per particle is stored. Then the debug layer's lines. Smoke, dust and blood fade out near the eye:
// a puff on the player's own body (every hit they take) would otherwise cover the screen several times over.
public sealed partial class Renderer3D
{
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Blended sprites closer to the eye than this are not drawn, in metres.</summary>
    public const float NearFadeStart = 0.5f;

    /// <summary>Blended sprites are fully opaque from this distance from the eye on, in metres.</summary>
    public const float NearFadeEnd = 1.5f;

    private Texture2D particleTexture;

    private void InitEffects()
    {
        var soft = new TexturePixels(64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            soft.Pixels[y * 64 + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * (3 - 2 * a) * 255));
        }
        particleTexture = cache.Get(Texture.FromPixels("particle", soft));
    }

    private void DrawEffects(Runtime rt, Vector3 eye, Vector3 right, Vector3 up)
    {
        var list = rt.Render.Effects.Live;
        if (list.Count == 0) return;
        float now = rt.Render.Effects.Now;
        effectCount += list.Count;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < list.Count; k++) // by index: the interface's enumerator would be boxed every frame
        {
            var e = list[k];
            switch (e.Kind)
            {
                case EffectKind.Smoke: Smoke(e, now, eye, right, up); break;
                case EffectKind.Blood: Blood(e, now, eye, right, up); break;
                case EffectKind.Impact: Dust(e, now, eye, right, up); break;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < list.Count; k++) // by index: the interface's enumerator would be boxed every frame
        {
            var e = list[k];
            switch (e.Kind)
            {
                case EffectKind.MuzzleFlash: Flash(e, now, eye, right, up); break;
                case EffectKind.Tracer: TracerStreak(e, now, eye); break;
                case EffectKind.Impact: Sparks(e, now, right, up); break;
            }
        }
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls += 2;
    }

    /// <summary>A repeatable number in 0–1 for particle <paramref name="i"/> of an effect.</summary>
    private static float Rand(int seed, int i, int salt) => TileNoise.Hash01(seed * 7919 + i, salt, 0x9E3779B9u);

    private static Vector3 RandomDirection(int seed, int i, Vector3 around, float spread)
    {
        var d = new Vector3(Rand(seed, i, 1) * 2 - 1, Rand(seed, i, 2) * 2 - 1, Rand(seed, i, 3) * 2 - 1);
        var v = around + d * spread;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : around;
    }

    /// <summary>How much of a blended sprite at <paramref name="p"/> shows from <paramref name="eye"/>: 0 up close, 1 from <see cref="NearFadeEnd"/>.</summary>
    public static float NearFade(Vector3 p, Vector3 eye)
    {
        float d = Vector3.Distance(p, eye);
        return float.IsFinite(d) ? Math.Clamp((d - NearFadeStart) / (NearFadeEnd - NearFadeStart), 0f, 1f) : 0f;
    }

    private static void Sprite(Vector3 centre, Vector3 right, Vector3 up, float size, float angle, byte r, byte g, byte b, byte a)
    {
        if (a == 0) return; // blended or added, it would change no pixel
        float c = MathF.Cos(angle) * size, s = MathF.Sin(angle) * size;
        var u = right * c + up * s;
        var v = up * c - right * s;
        Rlgl.CheckRenderBatchLimit(4); // flushes a full batch between quads, never inside one
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 1); Vertex(centre - u - v);
        Rlgl.TexCoord2f(1, 1); Vertex(centre + u - v);
        Rlgl.TexCoord2f(1, 0); Vertex(centre + u + v);
        Rlgl.TexCoord2f(0, 0); Vertex(centre - u + v);
    }

    /// <summary>A camera-facing ribbon from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 eye, float width, byte r, byte g, byte bl, byte alpha)
    {
        var along = b - a;
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, bl, alpha);
        // The middle of the texture's width keeps the ribbon bright along its length and soft at its edges.
        Rlgl.TexCoord2f(0.5f, 0); Vertex(a - side);
        Rlgl.TexCoord2f(0.5f, 1); Vertex(a + side);
        Rlgl.TexCoord2f(0.5f, 1); Vertex(b + side);
        Rlgl.TexCoord2f(0.5f, 0); Vertex(b - side);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

    private static void Flash(in TransientEffect e, float now, Vector3 eye, Vector3 right, Vector3 up)
    {
        float t = e.Progress(now), fade = 1f - t;
        var dir = e.Vector;
        float size = 0.22f * (1f - 0.4f * t) * (0.8f + 0.4f * Rand(e.Seed, 0, 9));
        Sprite(e.Position + dir * 0.08f, right, up, size, Rand(e.Seed, 0, 4) * 6.283f, 255, 190, 90, Byte(fade));
        Sprite(e.Position + dir * 0.05f, right, up, size * 0.5f, 0f, 255, 245, 200, Byte(fade));
        Ribbon(e.Position, e.Position + dir * (0.45f * (1f - 0.5f * t)), eye, size * 0.8f, 255, 170, 70, Byte(fade * 0.8f));
    }

    private static void TracerStreak(in TransientEffect e, float now, Vector3 eye)
    {
        float t = e.Progress(now);
        var from = e.Position;
        var to = e.Vector;
        float length = Vector3.Distance(from, to);
        if (length < 1e-3f) return;
        // A streak a third of the path long runs from the muzzle to the hit.
        float head = Math.Clamp(t * 1.35f, 0f, 1f), tail = Math.Clamp(head - 0.35f, 0f, 1f);
        var a = Vector3.Lerp(from, to, tail);
        var b = Vector3.Lerp(from, to, head);
        // Wider with distance so a far tracer still covers a pixel or two.
        float width = MathF.Max(0.03f, Vector3.Distance((a + b) * 0.5f, eye) * 0.004f);
        Ribbon(a, b, eye, width, 255, 215, 130, Byte(1f - t * 0.4f));
    }

    private static void Sparks(in TransientEffect e, float now, Vector3 right, Vector3 up)
    {
        if (e.Surface is SurfaceKind.Dirt or SurfaceKind.Flesh) return;
        float age = now - e.StartTime, t = e.Progress(now);
        int count = e.Surface == SurfaceKind.Metal ? 14 : e.Surface == SurfaceKind.Wood ? 4 : 8;
        for (int i = 0; i < count; i++)
        {
            float life = 0.12f + 0.25f * Rand(e.Seed, i, 5);
            if (age > life) continue;
            var v = RandomDirection(e.Seed, i, e.Vector, 0.9f) * (2.5f + 5f * Rand(e.Seed, i, 6));
            var p = e.Position + v * age + 0.5f * Gravity * age * age;
            float k = 1f - age / life;
            Sprite(p, right, up, 0.025f + 0.02f * k, 0f, 255, Byte(0.6f + 0.35f * k), Byte(0.25f * k), Byte(k));
        }
        Sprite(e.Position + e.Vector * 0.03f, right, up, 0.12f * (1f - t), 0f, 255, 220, 150, Byte((1f - t) * 0.9f));
    }

    private static void Dust(in TransientEffect e, float now, Vector3 eye, Vector3 right, Vector3 up)
    {
        if (e.Surface == SurfaceKind.Metal) return;
        (byte r, byte g, byte b) = e.Surface switch
        {
            SurfaceKind.Dirt => ((byte)120, (byte)96, (byte)70),
            SurfaceKind.Wood => ((byte)150, (byte)118, (byte)78),
            _ => ((byte)165, (byte)160, (byte)152),
        };
        float age = now - e.StartTime, t = e.Progress(now);
        for (int i = 0; i < 4; i++)
        {
            var drift = RandomDirection(e.Seed, i + 20, e.Vector, 0.6f) * (0.6f + 0.8f * Rand(e.Seed, i, 7));
            var p = e.Position + drift * age + new Vector3(0, 0.15f * age, 0);
            float size = 0.06f + 0.35f * t * (0.7f + 0.6f * Rand(e.Seed, i, 8));
            Sprite(p, right, up, size, Rand(e.Seed, i, 4) * 6.283f, r, g, b, Byte(0.55f * (1f - t) * NearFade(p, eye)));
        }
    }

    private static void Blood(in TransientEffect e, float now, Vector3 eye, Vector3 right, Vector3 up)
    {
        float age = now - e.StartTime, t = e.Progress(now);
        for (int i = 0; i < 5; i++)
        {
            var drift = RandomDirection(e.Seed, i, e.Vector, 1.0f) * (0.3f + 0.6f * Rand(e.Seed, i, 7));
            var p = e.Position + drift * age + 0.15f * Gravity * age * age;
            float size = 0.05f + 0.28f * MathF.Sqrt(t) * (0.6f + 0.8f * Rand(e.Seed, i, 8));
            Sprite(p, right, up, size, Rand(e.Seed, i, 4) * 6.283f, 125, 8, 10, Byte(0.8f * (1f - t) * NearFade(p, eye)));
        }
        for (int i = 0; i < 6; i++)
        {
            var v = RandomDirection(e.Seed, i + 40, e.Vector, 1.2f) * (1.5f + 2f * Rand(e.Seed, i, 6));
            var p = e.Position + v * age + 0.5f * Gravity * age * age;
            Sprite(p, right, up, 0.025f, 0f, 95, 4, 6, Byte((1f - t) * NearFade(p, eye)));
        }
    }

    private static void Smoke(in TransientEffect e, float now, Vector3 eye, Vector3 right, Vector3 up)
    {
        const float interval = 0.12f, life = 3f;
        float age = now - e.StartTime;
        // The column thins out over the last second instead of vanishing at once.
        float tailFade = Math.Clamp((e.EndTime - now) / 1f, 0f, 1f);
        int last = (int)(age / interval);
        int first = Math.Max(0, (int)((age - life) / interval));
        for (int i = first; i <= last; i++)
        {
            float pa = age - i * interval;
            if (pa < 0f || pa > life) continue;
            float k = pa / life;
            var drift = new Vector3(Rand(e.Seed, i, 1) - 0.5f, 0, Rand(e.Seed, i, 3) - 0.5f) * 0.6f;
            var p = e.Position + new Vector3(0, 0.9f * pa, 0) + drift * pa;
            float size = 0.35f + 1.6f * k;
            byte grey = (byte)(165 + 50 * Rand(e.Seed, i, 2)); // pale, so it reads against asphalt and dark walls
            float alpha = 0.7f * MathF.Min(1f, pa * 4f) * (1f - k * k) * tailFade * NearFade(p, eye);
            Sprite(p, right, up, size, Rand(e.Seed, i, 4) * 6.283f + pa * 0.4f, grey, grey, grey, Byte(alpha));
        }
    }

    private void DrawDebug(Runtime rt)
    {
        var layer = rt.Render.Debug;
        if (!layer.Enabled) return;
        var shapes = layer.Live;
        if (shapes.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Lines);
        for (int k = 0; k < shapes.Count; k++)
        {
            var s = shapes[k];
            Rlgl.CheckRenderBatchLimit(s.Kind == DebugShapeKind.Line ? 2 : 144);
            Rlgl.Color4ub(s.Color.R8, s.Color.G8, s.Color.B8, s.Color.A8);
            if (s.Kind == DebugShapeKind.Line)
            {
                Vertex(s.A);
                Vertex(s.B);
                continue;
            }
            const int segments = 24;
            for (int axis = 0; axis < 3; axis++)
            for (int i = 0; i < segments; i++)
            {
                Vertex(s.A + Circle(axis, i / (float)segments) * s.Radius);
                Vertex(s.A + Circle(axis, (i + 1) / (float)segments) * s.Radius);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
    }

    private static Vector3 Circle(int axis, float f)
    {
        float a = f * MathF.Tau, c = MathF.Cos(a), s = MathF.Sin(a);
        return axis switch { 0 => new Vector3(0, c, s), 1 => new Vector3(c, 0, s), _ => new Vector3(c, s, 0) };
    }
}
