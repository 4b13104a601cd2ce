/*
 * Checks materials, the texture library, terrain layers and the rim light switch in the lit
 * shader. A material keeps values by name or id and passes some on to typed properties. The
 * texture library is static and outlives a test, so tests that need an unseen name build one from
 * a new Guid. Tests that count warnings read them from the log of their own headless host.
 */
using System.Numerics;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Shaders;

namespace Streetguard.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Each row lists the whole resulting state, so it also shows that the two properties not named
    /// keep their defaults. Cull 0 draws both sides, and depth test 8 lets every fragment pass.
    /// </summary>
    [Theory]
    [InlineData("_Cull", 0, true, true, DepthTest.LessEqual)]
    [InlineData("_Cull", 2, false, true, DepthTest.LessEqual)]
    [InlineData("_ZWrite", 0, false, false, DepthTest.LessEqual)]
    [InlineData("_ZTest", 8, false, true, DepthTest.Always)]
    [InlineData("_ZTest", 4, false, true, DepthTest.LessEqual)]
    public void Named_render_state_properties_set_the_typed_ones(string name, int value, bool doubleSided, bool depthWrite, DepthTest test)
    {
        var m = new Material();
        m.SetInt(name, value);
        Assert.Equal((doubleSided, depthWrite, test), (m.DoubleSided, m.DepthWrite, m.DepthTest));
        Assert.Equal(value, m.GetInt(name));
    }

    [Fact]
    public void Colour_properties_by_name_or_id_reach_the_colour_and_emission()
    {
        var m = new Material();
        // Set by id here and read through the typed property below, so the id must lead to the
        // same entry as the name.
        m.SetColor(Material.PropertyToId("_Color"), new Color(0, 0, 0, 0.25f));
        m.SetColor("_EmissionColor", Color.Yellow);
        m.SetColor("_Tint", Color.Green);
        Assert.Equal(new Color(0, 0, 0, 0.25f), m.Color);
        Assert.Equal(Color.Yellow, m.Emission);
        Assert.Equal(Color.Green, m.GetColor("_Tint"));
        Assert.Equal(Material.PropertyToId("_Color"), Material.PropertyToId("_Color"));
        Assert.NotEqual(Material.PropertyToId("_Color"), Material.PropertyToId("_Tint"));
    }

    [Fact]
    public void A_clone_does_not_share_state_with_its_source()
    {
        var m = new Material(Color.Red, SampleTextures.Stripes) { InstanceTints = [Color.White], Tiling = new Vector2(3), Rim = 0.7f };
        m.SetFloat("_Gloss", 0.5f);
        var c = m.Clone();
        Assert.Equal(0.7f, c.Rim);
        // Writing into the clone's array, not replacing it, shows that Clone copies the array
        // itself; a shared one would turn the source's tint black too.
        c.InstanceTints![0] = Color.Black;
        c.SetFloat("_Gloss", 0.9f);
        c.Color = Color.Blue;
        Assert.Equal(Color.White, m.InstanceTints[0]);
        Assert.Equal(0.5f, m.GetFloat("_Gloss"));
        Assert.Equal((Color.Red, new Vector2(3)), (m.Color, c.Tiling));
        // The texture is the exception: both materials point to the same one.
        Assert.Same(m.Texture, c.Texture);
    }

    [Fact]
    public void Library_textures_are_shared_by_name_and_an_unknown_name_shows_the_checker_with_one_warning()
    {
        using var host = new HeadlessHost();
        Assert.Same(TextureLibrary.Get(SampleTextures.Stripes), TextureLibrary.Get(SampleTextures.Stripes));
        // The part after # is a seed and belongs to the identity of a texture, so another seed
        // gives another object, while IsKnown looks at the name before it.
        Assert.NotSame(TextureLibrary.Get(SampleTextures.Stripes), TextureLibrary.Get(SampleTextures.Stripes + "#2"));
        Assert.True(TextureLibrary.IsKnown(SampleTextures.Stripes + "#7"));
        Assert.False(TextureLibrary.IsKnown("test/strpes"));

        // The new Guid keeps the name unseen by the static library, so its one warning cannot have
        // been spent by an earlier lookup. The second Get must add none.
        string name = "no/such/texture-" + Guid.NewGuid().ToString("N");
        var t = TextureLibrary.Get(name);
        TextureLibrary.Get(name);
        Assert.Same(TextureLibrary.Get(TextureLibrary.MissingName), t);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void A_registered_name_is_drawn_from_its_seed_and_a_late_registration_replaces_the_checker()
    {
        using var host = new HeadlessHost();
        Assert.Equal(SampleTextures.StripesOf(4).ToRgbaBytes(), TextureLibrary.Get(SampleTextures.Stripes + "#4").Pixels.ToRgbaBytes());
        // A name without a seed is drawn with seed 1.
        Assert.Equal(SampleTextures.StripesOf(1).ToRgbaBytes(), TextureLibrary.Get(SampleTextures.Stripes).Pixels.ToRgbaBytes());
        Assert.Equal(["white", TextureLibrary.MissingName], TextureLibrary.Names.Take(2));
        Assert.Contains(SampleTextures.Speckle, TextureLibrary.Names);

        // Looked up before its game registered it: the checker (with the warning), then the real picture.
        string late = "test/late-" + Guid.NewGuid().ToString("N");
        var missing = TextureLibrary.Get(TextureLibrary.MissingName);
        Assert.Same(missing, TextureLibrary.Get(late + "#2"));
        TextureLibrary.Register(late, SampleTextures.SpeckleOf, SampleTextures.Version);
        // The same name gave the checker a moment ago, so a library that held on to that answer
        // would fail here. The pixels must match a direct call with seed 2.
        var made = TextureLibrary.Get(late + "#2");
        Assert.NotSame(missing, made);
        Assert.Equal(SampleTextures.SpeckleOf(2).ToRgbaBytes(), made.Pixels.ToRgbaBytes());
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("test/seeded#2")]
    [InlineData("white")]
    [InlineData(TextureLibrary.MissingName)]
    public void A_name_that_is_empty_holds_a_seed_or_is_the_library_own_is_refused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => TextureLibrary.Register(name, SampleTextures.StripesOf, SampleTextures.Version));
        // The refusal must come before anything is stored: white still has its own picture, and no
        // listed name is blank or holds a #.
        Assert.NotEqual(SampleTextures.StripesOf(1).ToRgbaBytes(), TextureLibrary.Get("white").Pixels.ToRgbaBytes());
        Assert.DoesNotContain(TextureLibrary.Names, n => n.Contains('#') || string.IsNullOrWhiteSpace(n));
    }

    [Fact]
    public void Terrain_layers_are_copied_in_and_out_and_replacing_them_is_seen()
    {
        using var host = new HeadlessHost();
        var terrain = new Streetguard.Engine.Core.GameObject("Ground").AddComponent<Terrain>();
        var day = new TerrainLayer(TextureLibrary.Get(SampleTextures.Stripes), new Vector2(4, 4), new Vector2(1, 2));
        var layers = new[] { day };
        terrain.Layers = layers;
        // Changing the caller's array after handing it over must not reach the terrain, so the
        // setter has to copy it.
        layers[0] = new TerrainLayer();
        Assert.Same(day, terrain.BaseLayer);

        int version = terrain.Version;
        var copy = terrain.Layers;
        // The getter hands out a copy too, so an edit takes effect only once the array is assigned
        // back, and that assignment raises Version for code that watches for changes.
        copy[0] = new TerrainLayer(TextureLibrary.Get(SampleTextures.Speckle), copy[0].TileSize, copy[0].TileOffset);
        Assert.Same(day, terrain.BaseLayer); // not yet given back
        terrain.Layers = copy;
        Assert.Equal(SampleTextures.Speckle, terrain.BaseLayer!.Texture!.Name);
        Assert.Equal((new Vector2(4, 4), new Vector2(1, 2)), (terrain.BaseLayer.TileSize, terrain.BaseLayer.TileOffset));
        Assert.True(terrain.Version > version);
        // Null is taken as no layers and does not throw.
        terrain.Layers = null!;
        Assert.Equal(0, terrain.LayerCount);
    }

    [Theory]
    [InlineData(LitFeatures.Rim, true)]
    [InlineData(LitFeatures.Rim | LitFeatures.Instanced | LitFeatures.Shadows, true)]
    [InlineData(LitFeatures.None, false)]
    [InlineData(LitFeatures.Rim | LitFeatures.Unlit, false)]
    public void Only_a_lit_silhouette_variant_takes_the_rim_light(LitFeatures features, bool rim)
    {
        var fragment = LitShaderSource.Fragment(features, 2);
        // The line break at the end keeps a longer name that starts with RIM from matching. Unlit
        // wins over Rim, so asking for both leaves the define out.
        Assert.Equal(rim, fragment.Contains("#define RIM\n"));
        // The uniform is declared in all four variants, whether or not the rim define is there.
        Assert.Contains("uniform vec3 " + LitShaderSource.RimLightUniform + ";", fragment);
    }
}
