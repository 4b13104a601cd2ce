using System.Numerics;

namespace Streetguard.Tests.Shared.Asserts;

/// <summary>Closeness asserts for figures that come out of float arithmetic, with what was expected in the message.</summary>
internal static class Approx
{
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>Asserts <paramref name="actual"/> lies within <paramref name="tolerance"/> (a distance) of <paramref name="expected"/>.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
