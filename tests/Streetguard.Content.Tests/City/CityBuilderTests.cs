/*
 * Builds the city of each mode in a headless host and holds the result against the layout it came
 * from. Both tests take a layout from CityLayouts, run CityBuilder.Build inside a BeginBuild
 * scope, and look at the city only once that scope is closed. The first checks colliders,
 * materials, navigation and lights; the second checks which ground tiles are left out of drawing.
 */
using Streetguard.Content.City;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Tests.City;

public class CityBuilderTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_city_is_static_world_geometry_with_a_baked_grid_and_lights_for_its_time_of_day(int mode, bool night)
    {
        using var host = new HeadlessHost();
        var layout = CityLayouts.ForMode(mode);
        CityBuild city;
        using (host.Runtime.Objects.BeginBuild()) city = CityBuilder.Build(layout, night);
        Assert.Equal(0, host.Log.WarningCount + host.Log.ErrorCount);

        var colliders = city.Root.GetComponentsInChildren<Collider>();
        Assert.Equal(city.ColliderCount, colliders.Count);
        Assert.All(colliders, c => Assert.Equal(CityBuilder.WorldLayer, c.GameObject.Layer));
        // Each building and block needs at least one collider; 900 is the ceiling for the whole
        // city.
        Assert.InRange(colliders.Count, layout.Buildings.Count + layout.Blocks.Count, 900);
        // Buildings are told apart from other colliders by name alone, so renaming them in the
        // builder breaks this count.
        Assert.Equal(layout.Buildings.Count, colliders.Count(c => c.Name.StartsWith("Building", StringComparison.Ordinal) || c.Name.StartsWith("Warehouse", StringComparison.Ordinal)));

        var renderers = city.Root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.True(r.IsStatic, r.Name));
        // Shared materials keep the instanced draws few.
        Assert.True(renderers.Select(r => r.Material).Distinct().Count() < 60);
        Assert.NotNull(city.Ground.BaseLayer);

        Assert.True(city.Navigation.WalkableCells > 0);
        Assert.True(host.Runtime.Navigation.IsBaked);
        Assert.Equal(layout.Areas.Count, city.Areas.Count);

        var lights = city.Root.GetComponentsInChildren<Light>();
        Assert.Single(lights, l => l.Type == LightType.Directional);
        int lamps = layout.Props.Count(p => p.Kind == CityPropKind.LampPost);
        // The lamp posts stand in the layout by day too, but only the night city gives each one a
        // point light.
        Assert.Equal(night ? lamps : 0, lights.Count(l => l.Type == LightType.Point));
        var facades = renderers.Where(r => r.Name.StartsWith("Building", StringComparison.Ordinal)).Select(r => r.Material!).Distinct().ToList();
        // Facades carry an emission texture at night and none by day.
        Assert.All(facades, m => Assert.Equal(night, m.EmissionTexture != null));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Ground_tiles_under_the_raised_slabs_are_not_drawn_and_those_by_the_streets_are(int mode, bool night)
    {
        using var host = new HeadlessHost();
        var layout = CityLayouts.ForMode(mode);
        CityBuild city;
        using (host.Runtime.Objects.BeginBuild()) city = CityBuilder.Build(layout, night);
        var ground = city.Ground;
        var corner = ground.Transform.Position;
        var all = new List<Aabb>();
        var drawn = new List<Aabb>();
        // Without the covered areas Split lists each tile; the second call leaves out the covered
        // ones, so the two lists can be compared.
        GroundTiles.Split(corner, ground.Size, all);
        GroundTiles.Split(corner, ground.Size, ground.Covered, drawn);
        Assert.NotEmpty(ground.Covered);
        Assert.InRange(drawn.Count, 1, all.Count);
        // The second city's tiles are fine enough for some to lie wholly on a block.
        if (mode == 2) Assert.True(drawn.Count < all.Count);
        // A tile with any street in it stays; one left out lies wholly on the block slabs and sidewalks.
        var slabs = layout.Blocks.Select(b => b.Slab).Concat(layout.Sidewalks).ToList();
        foreach (var tile in all)
        {
            // The ground is compared in plan: X and Z of the tile's box, with the height dropped.
            var rect = new CityRect(tile.Min.X, tile.Min.Z, tile.Max.X, tile.Max.Z);
            bool onStreet = layout.Streets.Any(st => st.Rect.Overlaps(rect));
            if (onStreet) Assert.Contains(tile, drawn);
            // Only the centre is tested, because several slabs may cover a tile together with no
            // single one holding all of it.
            if (!drawn.Contains(tile)) Assert.Contains(slabs, sl => sl.Contains(rect.Center));
        }
    }
}
