/*
 * Times one fixed ray cast and one fixed sphere cast in a mission that stays open for the whole
 * run. BenchmarkDotNet calls Setup before the measured methods, which rely on the scene and origin
 * it prepares, and Cleanup after them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;

namespace Streetguard.Bench;

/// <summary>BenchmarkDotNet view of the hot queries in the day city (run with the "bdn" mode).</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private HeadlessHost host = null!;
    private Vector3 origin;

    [GlobalSetup]
    public void Setup()
    {
        host = LevelRig.NewHost();
        LevelRig.OpenMission(host.Runtime, 1, 1);
        host.Step(2);
        var grid = host.Runtime.Navigation.Grid;
        origin = grid.CellCenter(new Streetguard.Engine.Navigation.NavCell(grid.Width / 2, grid.Height / 2)) + new Vector3(0, 1.5f, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Returning the result hands it to BenchmarkDotNet, which keeps the call from being optimised
    /// away as unused.
    /// </summary>
    [Benchmark]
    public bool Raycast50m() => Physics.Raycast(origin, Vector3.UnitZ, out _, 50f);

    [Benchmark]
    public bool SphereCast50m() => Physics.SphereCast(origin, 0.3f, Vector3.UnitX, out _, 50f);
}
