using System.Security.Cryptography;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Game.Textures;

namespace Streetguard.Game.Tests.Textures;

/// <summary>
/// The pictures of the game's named textures, pinned: a change to any generator, to how a name maps to one, or to
/// how a seed reaches it shows here. A deliberate change of a picture raises the generators' version (so players'
/// disk caches are made again) and records the new hashes.
/// </summary>
public class TextureCatalogueTests
{
    // Size and the first 16 hex digits of the SHA-256 of the RGBA bytes, at the default seed and at seed 5.
    private static readonly Dictionary<string, string> Pinned = new(StringComparer.Ordinal)
    {
        ["asphalt"] = "256x256:8acde9211440fb24",
        ["asphalt#5"] = "256x256:a13a46fabe03ded4",
        ["asphalt/crosswalk"] = "256x256:e4aa64447cca5119",
        ["asphalt/crosswalk#5"] = "256x256:73214c7f476be98b",
        ["asphalt/lanes"] = "256x256:4e238600de8d809d",
        ["asphalt/lanes#5"] = "256x256:8b6d0b20522aff84",
        ["camo/urban"] = "256x256:b4b60be1388df89b",
        ["camo/urban#5"] = "256x256:4d6f0dc1a54778f1",
        ["camo/woodland"] = "256x256:fd1deb7344229add",
        ["camo/woodland#5"] = "256x256:1852c0f8b9c6b2e1",
        ["crate"] = "256x256:1d25743230a30cec",
        ["crate#5"] = "256x256:6f2dbfb374aebcdf",
        ["facade/brick"] = "256x256:93ca6b86370e18cd",
        ["facade/brick#5"] = "256x256:92ac8dbd702c2c1b",
        ["facade/brick/night"] = "256x256:1b01a8678cfa84cd",
        ["facade/brick/night#5"] = "256x256:33599b574004bad5",
        ["facade/brick/night-glow"] = "256x256:0c8d83f336737d60",
        ["facade/brick/night-glow#5"] = "256x256:bb957d460f3aa086",
        ["facade/glass"] = "256x256:0f65f66e135edf3b",
        ["facade/glass#5"] = "256x256:5c053198cb50f7d5",
        ["facade/glass/night"] = "256x256:927e650447aa5608",
        ["facade/glass/night#5"] = "256x256:0a0c8fecbbc310b5",
        ["facade/glass/night-glow"] = "256x256:ae2190dd4bcd5eb6",
        ["facade/glass/night-glow#5"] = "256x256:4ff263248c0439b6",
        ["facade/office"] = "256x256:7c762467a55b1075",
        ["facade/office#5"] = "256x256:40497358df434a1b",
        ["facade/office/night"] = "256x256:d10ad694420921e6",
        ["facade/office/night#5"] = "256x256:e7026ef24d215922",
        ["facade/office/night-glow"] = "256x256:047f168bc24444f8",
        ["facade/office/night-glow#5"] = "256x256:1523d167cc910769",
        ["facade/oldtown"] = "256x256:07fb13a9bcc7ea0e",
        ["facade/oldtown#5"] = "256x256:56f908dd8b82e1f0",
        ["facade/oldtown/night"] = "256x256:1402945b39b6a930",
        ["facade/oldtown/night#5"] = "256x256:1f4b2cbfa14dabe0",
        ["facade/oldtown/night-glow"] = "256x256:54b86ee5c4fc7a14",
        ["facade/oldtown/night-glow#5"] = "256x256:6081cbc196e32662",
        ["grass"] = "256x256:3c300d00be6f7419",
        ["grass#5"] = "256x256:fb90807cbd91b1b6",
        ["metal/brushed"] = "256x256:f4f7db9c7060535f",
        ["metal/brushed#5"] = "256x256:76e04060a21b688a",
        ["metal/corrugated"] = "256x256:a05c31bb552bef2c",
        ["metal/corrugated#5"] = "256x256:1eabb6abde0d967a",
        ["metal/painted"] = "256x256:d40eca83ed3cdaf0",
        ["metal/painted#5"] = "256x256:1af8641b5c805bec",
        ["missing"] = "64x64:76bed56c4d370ee4",
        ["missing#5"] = "64x64:76bed56c4d370ee4",
        ["sandbags"] = "256x256:93e3d9e6d0f69f49",
        ["sandbags#5"] = "256x256:9ee46bbfc804ca8d",
        ["sidewalk"] = "256x256:c2eb30d98f129231",
        ["sidewalk#5"] = "256x256:2976f9df01220421",
        ["sidewalk/kerb"] = "256x256:045802e29e8ed862",
        ["sidewalk/kerb#5"] = "256x256:be33c64b397658fb",
        ["sign/poster"] = "256x256:248f5991f577b062",
        ["sign/poster#5"] = "256x256:48e1c6ed70e2b938",
        ["sign/street"] = "256x256:2101bc8c46b37fca",
        ["sign/street#5"] = "256x256:493ee10312aaab34",
        ["sign/warning"] = "256x256:29955e47cdc49d4a",
        ["sign/warning#5"] = "256x256:2d6120d2b315f6a9",
        ["white"] = "4x4:8667e718294e9e0d",
        ["white#5"] = "4x4:8667e718294e9e0d",
    };

    [Fact]
    public void Every_catalogue_picture_matches_its_pinned_hash_at_the_default_seed_and_another()
    {
        GameTextures.Register();
        var actual = TextureLibrary.Names
            .SelectMany(n => new[] { n, n + "#5" })
            .AsParallel()
            .Select(n => (Name: n, Hash: HashOf(TextureLibrary.Get(n).Pixels)))
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(Pinned.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)), actual.Select(p => (p.Name, p.Hash)));
    }

    [Fact]
    public void Every_game_name_is_registered_with_its_own_working_generator()
    {
        GameTextures.Register();
        Assert.Equal(GameTextures.Names.Count, GameTextures.Names.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(["white", TextureLibrary.MissingName, .. GameTextures.Names], TextureLibrary.Names);
        Parallel.ForEach(GameTextures.Names, n => _ = TextureLibrary.Get(n).Pixels); // a generator that throws fails the test
        var missing = TextureLibrary.Get(TextureLibrary.MissingName);
        Assert.All(GameTextures.Names, n => Assert.NotSame(missing, TextureLibrary.Get(n)));
    }

    // Players' caches hold files under these names from earlier builds: a game texture keeps its key (name and seed)
    // and the generators' version, or every start would draw the city again and leave the old files behind.
    [Theory]
    [InlineData("facade/office/night-glow#4711", "facade.office.night-glow_s4711.v1.tex")]
    [InlineData("camo/urban#4712", "camo.urban_s4712.v1.tex")]
    [InlineData("sign/poster", "sign.poster_s1.v1.tex")]
    public void A_game_texture_is_cached_on_disk_under_its_name_seed_and_the_generators_version(string name, string file)
    {
        GameTextures.Register();
        string folder = Directory.CreateTempSubdirectory("sg-gametex-").FullName;
        try
        {
            // Looked up before the cache is set, so no read-ahead runs beside the test: the access below makes it.
            var texture = TextureLibrary.Get(name);
            var cache = new TextureDiskCache(folder);
            TextureLibrary.DiskCache = cache;
            texture.ReleasePixels();
            byte[] made = texture.Pixels.ToRgbaBytes();
            Assert.Equal(1, ProceduralTextures.GeneratorVersion);
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} missing; found {string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName))}");
            string key = name.Contains('#') ? name : name + "#1";
            Assert.Equal(made, cache.TryLoad(key, ProceduralTextures.GeneratorVersion)!.ToRgbaBytes());
        }
        finally
        {
            TextureLibrary.DiskCache = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string HashOf(TexturePixels pixels) =>
        $"{pixels.Width}x{pixels.Height}:" + Convert.ToHexStringLower(SHA256.HashData(pixels.ToRgbaBytes()))[..16];
}
