using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Bench;

/// <summary>
/// The A/B check of the soldiers' far level: the same frozen frame drawn with every figure's switch as it is (A) and
/// with the switches held on full detail (B), read back before it is shown, and compared pixel by pixel. A second A
/// frame measures what changes between two draws of the same scene on its own (it should be nothing), so a difference
/// between A and B is the far level's alone. Both pictures are kept as PNGs for a look.
/// </summary>
internal static class FarFigureCheck
{
    /// <summary>A channel has to move by more than this (of 255) for a pixel to count as changed.</summary>
    private const int Threshold = 24;

    /// <summary>Changed pixels allowed, as a share of the frame: a far figure may move a pixel's worth of outline, no more.</summary>
    public const double Allowed = 0.001;

    public static void Run(ResultTable table, Runtime rt, WindowHost host, KeepFighting keep)
    {
        rt.MakeCurrent();
        float scale = Time.Scale;
        Time.Scale = 0f;
        try
        {
            for (int i = 0; i < 3; i++) { keep.Apply(); host.RunFrame(); }
            var a = Grab(host, keep);
            var again = Grab(host, keep);
            var switches = GameObject.FindObjectsOfType<SoldierRig>().Select(r => r.Lod).OfType<Engine.Rendering.LodSwitch>().ToList();
            var errors = switches.Select(s => s.Error).ToList();
            foreach (var s in switches) s.Error = 0f;
            var b = Grab(host, keep);
            for (int i = 0; i < switches.Count; i++) switches[i].Error = errors[i];

            string folder = Path.Combine(Path.GetTempPath(), "streetguard-bench-far");
            Directory.CreateDirectory(folder);
            Save(a, Path.Combine(folder, "a-far-level.png"));
            Save(b, Path.Combine(folder, "b-full-detail.png"));
            double noise = Changed(a, again), share = Changed(a, b);
            table.Add("far soldiers A/B: same frame drawn twice, changed pixels %", Stats.F(noise * 100, 3));
            table.Add($"far soldiers A/B: far level vs full detail, changed pixels % (PNGs in {folder})", Stats.F(share * 100, 3),
                $"<= {Allowed * 100:0.###}", share <= Allowed);
        }
        finally
        {
            Time.Scale = scale;
        }
    }

    private sealed record Picture(int Width, int Height, Color[] Pixels);

    private static unsafe Picture Grab(WindowHost host, KeepFighting keep)
    {
        Picture? taken = null;
        void Take(WindowHost h)
        {
            var image = WindowHost.CaptureScreen();
            try
            {
                var colors = Raylib.LoadImageColors(image);
                var pixels = new Color[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
                Raylib.UnloadImageColors(colors);
                taken = new Picture(image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        host.BeforePresent += Take;
        try
        {
            keep.Apply();
            host.RunFrame();
        }
        finally
        {
            host.BeforePresent -= Take;
        }
        return taken ?? throw new InvalidOperationException("The frame was not read back.");
    }

    private static double Changed(Picture x, Picture y)
    {
        if (x.Width != y.Width || x.Height != y.Height) return 1.0;
        int changed = 0;
        for (int i = 0; i < x.Pixels.Length; i++)
        {
            var p = x.Pixels[i];
            var q = y.Pixels[i];
            if (Math.Abs(p.R - q.R) > Threshold || Math.Abs(p.G - q.G) > Threshold || Math.Abs(p.B - q.B) > Threshold) changed++;
        }
        return changed / (double)x.Pixels.Length;
    }

    private static unsafe void Save(Picture p, string path)
    {
        fixed (Color* data = p.Pixels)
        {
            var image = new Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}
