using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>Layer masks for queries: bit <c>n</c> set means layer <c>n</c> (0–31) is hit.</summary>
public static class LayerMask
{
    /// <summary>The layer that queries skip unless asked for it ("ignore ray").</summary>
    public const int IgnoreRayLayer = 2;

    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    /// <summary>Every layer but <see cref="IgnoreRayLayer"/>; the default of every query.</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRayLayer);

    /// <summary>The mask of the given layers. Layers outside 0–31 are skipped with a warning.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer < 32) mask |= 1 << layer;
            else if (Runtime.HasCurrent)
                Runtime.Current.Log.Write(LogLevel.Warning, $"LayerMask.Of: layer {layer} is outside 0-31 and was skipped.");
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;

    /// <summary>The bit of a layer; an out-of-range layer counts as layer 0, where the scenes put the world.</summary>
    internal static int Bit(int layer) => (uint)layer < 32 ? 1 << layer : 1;
}
