/*
 * Generates the cities of modes 1 and 2 and checks them as geometry and as walkable ground. Most
 * tests take a finished layout from one helper, which also fails them if building it logged a
 * warning or an error, and then compare rectangles for overlap and containment. The last test
 * bakes the layout into a host's navigation and asks the resulting grid and path finder whether
 * the areas can be reached. Two tests on seeds and names guard that a city is repeatable and that
 * the cities differ.
 */
using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Engine.Hosting;

namespace Streetguard.Content.Tests.City;

public class CityLayoutTests
{
    public static TheoryData<int> Modes => new() { 1, 2 };

    private static CityLayout Layout(int mode)
    {
        // The host is there to collect the log and is disposed on return, so callers may use only
        // the data held by the layout.
        using var host = new HeadlessHost();
        var layout = CityLayouts.ForMode(mode);
        Assert.Equal(0, host.Log.WarningCount + host.Log.ErrorCount);
        return layout;
    }

    [Fact]
    public void The_same_definition_gives_the_same_city_and_another_seed_another()
    {
        var def = CityLayouts.DefinitionOf(1);
        var a = CityGenerator.Generate(def);
        var b = CityGenerator.Generate(def);
        // Lists are compared element by element, so the order of generation has to repeat as well
        // as the content.
        Assert.Equal(a.Buildings, b.Buildings);
        Assert.Equal(a.Props, b.Props);
        Assert.Equal(a.Lots, b.Lots);
        Assert.Equal(a.Areas.Select(x => (x.Name, x.Center)), b.Areas.Select(x => (x.Name, x.Center)));
        Assert.Equal(a.Areas.SelectMany(x => x.Spots), b.Areas.SelectMany(x => x.Spots));

        // Grid size and areas are carried over from the first definition, so the seed is what has
        // to move the buildings.
        var other = CityGenerator.Generate(new CityDefinition { Seed = def.Seed + 1, BlocksX = def.BlocksX, BlocksZ = def.BlocksZ, Areas = def.Areas });
        Assert.NotEqual(a.Buildings, other.Buildings);
    }

    [Fact]
    public void The_two_cities_differ()
    {
        var day = Layout(1);
        var night = Layout(2);
        Assert.NotEqual(day.Seed, night.Seed);
        Assert.Empty(day.Areas.Select(a => a.Name).Intersect(night.Areas.Select(a => a.Name)));
    }

    [Theory, MemberData(nameof(Modes))]
    public void Each_city_has_at_least_sixteen_distinct_named_areas_of_playable_size(int mode)
    {
        var layout = Layout(mode);
        Assert.True(layout.Areas.Count >= 16, $"{layout.Areas.Count} areas");
        // Names are upper-cased before counting, so "Dock" and "dock" would count as one and fail
        // the test.
        Assert.Equal(layout.Areas.Count, layout.Areas.Select(a => a.Name.ToUpperInvariant()).Distinct().Count());
        Assert.DoesNotContain(layout.Areas, a => a.Name.StartsWith("Sector ", StringComparison.Ordinal));
        foreach (var a in layout.Areas)
        {
            Assert.InRange(a.Bounds.Width, 40f, 60f);
            Assert.InRange(a.Bounds.Depth, 40f, 60f);
            Assert.True(layout.WalkBounds.Contains(a.Bounds), a.Name);
        }
        // Starting j at i + 1 visits each pair once and never compares an area with itself; 16
        // areas give 120 pairs.
        for (int i = 0; i < layout.Areas.Count; i++)
            for (int j = i + 1; j < layout.Areas.Count; j++)
                Assert.False(layout.Areas[i].Bounds.Overlaps(layout.Areas[j].Bounds), $"{layout.Areas[i].Name} / {layout.Areas[j].Name}");
    }

    [Theory, MemberData(nameof(Modes))]
    public void No_two_buildings_overlap_and_none_stands_on_a_street_or_sidewalk(int mode)
    {
        var layout = Layout(mode);
        var b = layout.Buildings;
        // This lower limit keeps the overlap loops below from passing on a nearly empty city.
        Assert.True(b.Count > 100, $"{b.Count} buildings");
        for (int i = 0; i < b.Count; i++)
            for (int j = i + 1; j < b.Count; j++)
                Assert.False(b[i].Footprint.Overlaps(b[j].Footprint), $"{b[i].Footprint} / {b[j].Footprint}");

        foreach (var building in b)
        {
            foreach (var s in layout.Streets) Assert.False(building.Footprint.Overlaps(s.Rect), $"{building.Footprint} on street {s.Rect}");
            foreach (var s in layout.Sidewalks) Assert.False(building.Footprint.Overlaps(s), $"{building.Footprint} on sidewalk {s}");
            // Perimeter buildings stay wholly outside the walkable bounds. Any other building must
            // fit inside a single block's lot, so it cannot span two blocks.
            if (building.Perimeter) Assert.False(layout.WalkBounds.Overlaps(building.Footprint));
            else Assert.Contains(layout.Blocks, k => k.Lot.Contains(building.Footprint));
            Assert.True(building.Height >= 3f, "too low");
        }
        foreach (var alley in layout.Alleys)
            Assert.DoesNotContain(b, x => x.Footprint.Overlaps(alley));
    }

    [Theory, MemberData(nameof(Modes))]
    public void Solid_props_keep_off_buildings_each_other_and_the_middle_of_the_roads(int mode)
    {
        var layout = Layout(mode);
        // Props that are not solid are left out of the spacing rules, while the check for kinds
        // below looks through all props.
        var solid = layout.Props.Where(p => p.IsSolid).ToList();
        foreach (var kind in new[] { CityPropKind.Car, CityPropKind.Crate, CityPropKind.Barrier, CityPropKind.Container, CityPropKind.LampPost })
            Assert.Contains(layout.Props, p => p.Kind == kind);
        for (int i = 0; i < solid.Count; i++)
        {
            var r = solid[i].Bounds;
            Assert.True(layout.WalkBounds.Contains(r));
            Assert.DoesNotContain(layout.Buildings, x => x.Footprint.Overlaps(r));
            for (int j = i + 1; j < solid.Count; j++) Assert.False(r.Overlaps(solid[j].Bounds), $"{solid[i]} / {solid[j]}");
            foreach (var s in layout.Streets)
            {
                var c = s.Rect.Center;
                // A crossing is kept free over its whole area, other streets only along a strip
                // 2.8 wide. The centre is a 2D point whose Y holds the world Z, so a street along
                // X centred on Z 10 must be clear from 8.6 to 11.4.
                var middle = s.IsCrossing ? s.Rect
                    : s.AlongX ? new CityRect(s.Rect.MinX, c.Y - 1.4f, s.Rect.MaxX, c.Y + 1.4f)
                    : new CityRect(c.X - 1.4f, s.Rect.MinZ, c.X + 1.4f, s.Rect.MaxZ);
                Assert.False(middle.Overlaps(r), $"{solid[i].Kind} at {solid[i].Position} blocks {s.Rect}");
            }
        }
        // Landmarks shape their corners: a square is paved, a park planted, a yard full of containers.
        Assert.Contains(layout.Lots, l => l.Surface == CitySurface.Paving);
        Assert.Contains(layout.Lots, l => l.Surface == CitySurface.Grass);
        Assert.Contains(layout.Props, p => p.Kind == CityPropKind.Tree);
        Assert.Contains(layout.Props, p => p.Kind == CityPropKind.Sandbags);
    }

    [Theory, MemberData(nameof(Modes))]
    public void Every_area_centre_and_spot_is_walkable_and_reachable_from_every_other_area(int mode)
    {
        using var host = new HeadlessHost();
        var layout = CityLayouts.ForMode(mode);
        // The bake has to run before the grid is queried, and it needs a live host, which is why
        // the shared helper is not used here.
        var report = CityNavigation.Bake(layout, host.Runtime.Navigation);
        var grid = host.Runtime.Navigation.Grid;
        Assert.True(report.WalkableCells > 0);
        // Everything is tested against this one centre: if all points connect to it, any two
        // connect through it, and no pairwise search is needed.
        var first = layout.Areas[0].Center;
        foreach (var area in layout.Areas)
        {
            Assert.True(grid.IsWalkable(area.Center), $"{area.Name} centre");
            Assert.True(grid.AreConnected(first, area.Center), $"{area.Name} cut off from {layout.Areas[0].Name}");
            Assert.True(area.Spots.Count >= 13, area.Name);
            foreach (var spot in area.Spots)
            {
                Assert.True(area.Contains(spot), $"{area.Name} spot {spot} outside");
                Assert.True(grid.IsWalkable(spot), $"{area.Name} spot {spot}");
                Assert.True(grid.AreConnected(first, spot), $"{area.Name} spot {spot} cut off");
            }
        }
        var corners = new List<Vector3>();
        // The connection checks only query the grid; this runs a real path search from the first
        // area to the last.
        var far = host.Runtime.Navigation.PathFinder.FindPath(layout.Areas[0].Center, layout.Areas[^1].Center, corners);
        Assert.Equal(Streetguard.Engine.Navigation.PathStatus.Found, far.Status);
    }
}
