using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Navigation;
using Streetguard.Game;
using Streetguard.Game.Ai;
using Xunit.Abstractions;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>A soldier built with the scene and woken mid-fight (a wave shown) pays for nothing he could have made at build.</summary>
public sealed class SpawnAllocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost host = NewHost();
    private readonly NpcVoices voices = new();

    private static HeadlessHost NewHost()
    {
        GameRun.Reset();
        var h = new HeadlessHost();
        h.Runtime.Navigation.Bake(NavBakeSettings.Flat(-30f, -30f, 30f, 30f), []);
        return h;
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    /// <summary>A switched-off group of enemies, as a level builds each wave.</summary>
    private (GameObject Wave, AI[] Enemies) Wave(float x)
    {
        using (host.Runtime.Objects.BeginBuild())
        {
            var wave = new GameObject("Wave");
            wave.SetActive(false);
            var enemies = new AI[2];
            for (int i = 0; i < enemies.Length; i++)
            {
                enemies[i] = EnemySoldierPrefab.Build(voices);
                enemies[i].Transform.SetParent(wave.Transform, false);
                enemies[i].Transform.LocalPosition = new Vector3(x + 2f * i, 0f, 10f);
            }
            return (wave, enemies);
        }
    }

    [Fact]
    public void Showing_a_wave_built_with_the_scene_allocates_almost_nothing()
    {
        var first = Wave(-10f);
        var second = Wave(10f);
        host.Step(3);
        // The first wave shown pays the one-off costs: code compiled on first use, buffers growing to size.
        first.Wave.SetActive(true);
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Wave.SetActive(true);
        long shown = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step();
        long woken = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{shown} B to show the wave, {woken} B with its first frame");

        Assert.All(second.Enemies, e => Assert.True(e.IsActiveAndEnabled));
        // The far-figure plan (some 250 KB a soldier) is made with him; what is left, some 22 KB, is mostly his
        // rag-doll's physics bodies and joints, which a soldier switched off inside a wave makes as he first wakes.
        Assert.True(shown <= second.Enemies.Length * 25_000, $"showing two soldiers allocated {shown} B");
    }
}
