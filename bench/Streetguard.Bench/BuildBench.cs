/*
 * Times six scene builds per mode on fresh hosts and judges the median against 150 ms, then times
 * one start from host creation to the first stepped frame, reported without a goal.
 */
using System.Diagnostics;
using Streetguard.Content.Scenes;

namespace Streetguard.Bench;

/// <summary>Level scene build time, and the time from a fresh runtime to the first menu scene.</summary>
internal static class BuildBench
{
    public static void Run(ResultTable table)
    {
        foreach (var (mode, scene) in new[] { (1, "Level1"), (2, "Level2") })
        {
            var samples = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                // Created before the stopwatch starts, so host construction stays out of the build
                // time.
                using var host = LevelRig.NewHost();
                var sw = Stopwatch.StartNew();
                LevelRig.OpenMission(host.Runtime, mode, 1 + i);
                samples.Add(sw.Elapsed.TotalMilliseconds);
            }
            samples.RemoveAt(0); // first build pays JIT and texture generation
            // Five samples remain, from last arguments 2 to 6, so the median spans different
            // missions rather than repeats of one.
            var s = Stats.Of(samples);
            table.Add($"scene build \"{scene}\" median ms", Stats.F(s.Median, 1), "<= 150", s.Median <= 150);
        }

        var start = Stopwatch.StartNew();
        using (var host = LevelRig.NewHost())
        {
            string first = FirstScene();
            if (!host.Runtime.Scenes.LoadImmediately(first))
            {
                table.Add($"start to first scene \"{first}\"", "scene not registered", "", false);
                return;
            }
            // One frame runs before the clock is read, so its cost counts too.
            host.Step();
            table.Add($"start to first scene \"{first}\" ms (cold)", Stats.F(start.Elapsed.TotalMilliseconds, 1));
        }
    }

    private static string FirstScene()
    {
        // Looked up by name among public methods; if it is absent or yields no string, "MainMenu"
        // is used.
        var m = typeof(SceneCatalog).GetMethod("FirstScene");
        return m?.Invoke(null, null) as string ?? "MainMenu";
    }
}
