using System.Numerics;
using Streetguard.Engine.Navigation;

namespace Streetguard.Content.City;

/// <summary>
/// What the navigation grid of a city is baked from: the walkable ground (roadway at 0, blocks and sidewalks at kerb
/// height, which agents step onto) minus every building and solid prop.
/// </summary>
public static class CityNavigation
{
    public static NavBakeSettings Settings(CityLayout layout, float cellSize = 0.5f)
    {
        var s = new NavBakeSettings { CellSize = cellSize };
        var w = layout.WalkBounds;
        s.Ground.Add(new NavGround(w.MinX, w.MinZ, w.MaxX, w.MaxZ, 0f));
        foreach (var b in layout.Blocks) s.Ground.Add(Raised(b.Slab, layout.CurbHeight));
        foreach (var r in layout.Sidewalks) s.Ground.Add(Raised(r, layout.CurbHeight));
        return s;
    }

    public static List<NavObstacle> Obstacles(CityLayout layout)
    {
        var list = new List<NavObstacle>(layout.Buildings.Count + layout.Props.Count);
        foreach (var b in layout.Buildings)
            list.Add(NavObstacle.FromBounds(b.Footprint.MinX, b.Footprint.MinZ, b.Footprint.MaxX, b.Footprint.MaxZ, b.Height));
        foreach (var p in layout.Props)
            if (p.IsSolid) list.Add(NavObstacle.FromBox(p.Position + new Vector3(0f, p.Size.Y * 0.5f, 0f), p.Size, p.Yaw));
        return list;
    }

    /// <summary>Bakes <paramref name="world"/> for the city.</summary>
    public static NavBakeReport Bake(CityLayout layout, NavWorld world, float cellSize = 0.5f) =>
        world.Bake(Settings(layout, cellSize), Obstacles(layout));

    private static NavGround Raised(CityRect r, float height) => new(r.MinX, r.MinZ, r.MaxX, r.MaxZ, height);
}
