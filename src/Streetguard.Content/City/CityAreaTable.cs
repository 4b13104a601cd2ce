using Streetguard.Engine.Core;

namespace Streetguard.Content.City;

/// <summary>
/// The named areas of one city. Lookups accept the exact name first, then the name in any letter case; an unknown
/// name is logged and answered with the first area, so a level with a mistyped area still plays somewhere sound.
/// </summary>
public sealed class CityAreaTable
{
    private readonly List<CityArea> areas;
    private readonly Dictionary<string, CityArea> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CityArea> folded = new(StringComparer.OrdinalIgnoreCase);

    public CityAreaTable(string cityName, IEnumerable<CityArea> areas)
    {
        CityName = cityName;
        this.areas = areas.ToList();
        foreach (var a in this.areas)
        {
            exact.TryAdd(a.Name, a);
            folded.TryAdd(a.Name, a);
        }
    }

    public string CityName { get; }

    public IReadOnlyList<CityArea> All => areas;

    public int Count => areas.Count;

    public IEnumerable<string> Names => areas.Select(a => a.Name);

    public bool Contains(string name) => exact.ContainsKey(name) || folded.ContainsKey(name);

    public bool TryGet(string? name, out CityArea area)
    {
        area = null!;
        if (string.IsNullOrEmpty(name)) return false;
        return exact.TryGetValue(name, out area!) || folded.TryGetValue(name, out area!);
    }

    /// <summary>The named area, or (logged) the first area when the name is unknown; null only for an empty table.</summary>
    public CityArea? Get(string? name)
    {
        if (TryGet(name, out var area)) return area;
        if (areas.Count == 0)
        {
            Warn($"City '{CityName}': no areas at all, cannot place area '{name}'.");
            return null;
        }
        Warn($"City '{CityName}': unknown area '{name}'; using '{areas[0].Name}'. Known areas: {string.Join(", ", Names)}.");
        return areas[0];
    }

    /// <summary>The area whose bounds hold <paramref name="point"/>, else the one with the nearest centre.</summary>
    public CityArea? At(System.Numerics.Vector3 point)
    {
        CityArea? best = null;
        float bestD = float.MaxValue;
        foreach (var a in areas)
        {
            if (a.Contains(point)) return a;
            float d = System.Numerics.Vector3.DistanceSquared(a.Center with { Y = 0 }, point with { Y = 0 });
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }

    private static void Warn(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Write(LogLevel.Warning, message);
        else Console.Error.WriteLine("[warn] " + message);
    }
}
