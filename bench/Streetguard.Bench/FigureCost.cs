using System.Diagnostics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Bench;

/// <summary>
/// What the rounded soldiers cost against box figures of the same sizes, in one run: the crowd is drawn in blocks of
/// frames, alternately as it is (A) and with every rounded piece swapped for a box and the helmet for the built-in
/// sphere, the way soldiers were drawn before (B). Interleaving keeps the machine's drift out of the ratio.
/// </summary>
internal static class FigureCost
{
    public static void Run(ResultTable table, Runtime rt, WindowHost host, KeepFighting keep, int frames, string label)
    {
        rt.MakeCurrent();
        var swaps = new List<(MeshRenderer Renderer, Mesh Rounded, Mesh Boxed)>();
        foreach (var rig in GameObject.FindObjectsOfType<SoldierRig>())
        foreach (var r in rig.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == SoldierMeshes.Helmet) swaps.Add((r, r.Mesh, Mesh.Sphere));
            else if (r.Mesh == SoldierMeshes.Pill || r.Mesh == SoldierMeshes.Head || r.Mesh == SoldierMeshes.RoundedBox) swaps.Add((r, r.Mesh, Mesh.Box));
        }
        var rounded = new FrameTimeStats();
        var boxed = new FrameTimeStats();
        const int block = 20;
        CrowdCount roundedCount = default, boxedCount = default;
        try
        {
            for (int done = 0; done < frames; done += 2 * block)
            {
                foreach (bool box in new[] { false, true })
                {
                    foreach (var (r, round, plain) in swaps)
                        if (!r.IsDestroyed) r.Mesh = box ? plain : round;
                    // The first frames after a swap upload meshes and rebuild batches: not counted.
                    for (int i = 0; i < 3; i++) { keep.Apply(); host.RunFrame(); }
                    var into = box ? boxed : rounded;
                    for (int i = 0; i < block; i++)
                    {
                        keep.Apply();
                        long start = Stopwatch.GetTimestamp();
                        host.RunFrame();
                        into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                    if (box) boxedCount = CrowdCount.Of(rt, 1280, 720);
                    else roundedCount = CrowdCount.Of(rt, 1280, 720);
                }
            }
        }
        finally
        {
            foreach (var (r, round, _) in swaps)
                if (!r.IsDestroyed) r.Mesh = round;
        }
        double a = rounded.Percentile(0.5), b = boxed.Percentile(0.5);
        table.Add($"rounded soldiers vs box figures, {label}: median ms (A rounded / B boxes)", $"{Stats.F(a, 2)} / {Stats.F(b, 2)}");
        table.Add($"rounded soldiers vs box figures, {label}: A / B", Stats.F(a / b, 3), "<= 1.02", a / b <= 1.02);
        table.Add($"rounded soldiers vs box figures, {label}: crowd triangles A / B", $"{roundedCount.Triangles} / {boxedCount.Triangles}");
    }
}
