using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

/// <summary>
/// Every named texture of the game: the city's facades by day and night, ground, metals, camouflage, props and signs.
/// <see cref="Register"/> hands each generator to <see cref="TextureLibrary"/> with the generators' version, so the
/// disk cache's files ("facade/brick#3" at that version) stay those of earlier builds. A name may still carry a seed
/// (<c>"facade/brick#3"</c>); without one the seed is 1.
/// </summary>
public static class GameTextures
{
    private static readonly (string Name, Func<int, TexturePixels> Make)[] Catalogue =
    [
        ("facade/brick", s => ProceduralTextures.Facade(FacadeStyle.Brick, s)),
        ("facade/office", s => ProceduralTextures.Facade(FacadeStyle.ConcreteOffice, s)),
        ("facade/glass", s => ProceduralTextures.Facade(FacadeStyle.GlassCurtain, s)),
        ("facade/oldtown", s => ProceduralTextures.Facade(FacadeStyle.OldTown, s)),
        ("facade/brick/night", s => ProceduralTextures.FacadeAtNight(FacadeStyle.Brick, s).Albedo),
        ("facade/office/night", s => ProceduralTextures.FacadeAtNight(FacadeStyle.ConcreteOffice, s).Albedo),
        ("facade/glass/night", s => ProceduralTextures.FacadeAtNight(FacadeStyle.GlassCurtain, s).Albedo),
        ("facade/oldtown/night", s => ProceduralTextures.FacadeAtNight(FacadeStyle.OldTown, s).Albedo),
        ("facade/brick/night-glow", s => ProceduralTextures.FacadeAtNight(FacadeStyle.Brick, s).Emission),
        ("facade/office/night-glow", s => ProceduralTextures.FacadeAtNight(FacadeStyle.ConcreteOffice, s).Emission),
        ("facade/glass/night-glow", s => ProceduralTextures.FacadeAtNight(FacadeStyle.GlassCurtain, s).Emission),
        ("facade/oldtown/night-glow", s => ProceduralTextures.FacadeAtNight(FacadeStyle.OldTown, s).Emission),
        ("asphalt", s => ProceduralTextures.Asphalt(s)),
        ("asphalt/lanes", s => ProceduralTextures.Asphalt(s, AsphaltMarking.Lanes)),
        ("asphalt/crosswalk", s => ProceduralTextures.Asphalt(s, AsphaltMarking.Crosswalk)),
        ("sidewalk", s => ProceduralTextures.Sidewalk(s)),
        ("sidewalk/kerb", s => ProceduralTextures.Sidewalk(s, kerb: true)),
        ("grass", s => ProceduralTextures.Grass(s)),
        ("metal/brushed", s => ProceduralTextures.Metal(s)),
        ("metal/painted", s => ProceduralTextures.Metal(s, MetalFinish.Painted)),
        ("metal/corrugated", s => ProceduralTextures.Metal(s, MetalFinish.Corrugated)),
        ("camo/woodland", s => ProceduralTextures.Camouflage(s)),
        ("camo/urban", s => ProceduralTextures.Camouflage(s, CamoPattern.Urban)),
        ("crate", s => ProceduralTextures.WoodCrate(s)),
        ("sandbags", s => ProceduralTextures.Sandbags(s)),
        ("sign/street", s => ProceduralTextures.Sign(SignKind.StreetName, s)),
        ("sign/warning", s => ProceduralTextures.Sign(SignKind.Warning, s)),
        ("sign/poster", s => ProceduralTextures.Sign(SignKind.Poster, s)),
    ];

    private static readonly Lazy<bool> registered = new(() =>
    {
        foreach (var (name, make) in Catalogue) TextureLibrary.Register(name, make, ProceduralTextures.GeneratorVersion);
        return true;
    });

    /// <summary>Registers every texture of the game with <see cref="TextureLibrary"/>, once per process. Start-up calls it.</summary>
    public static void Register() => _ = registered.Value;

    /// <summary>Every texture name of the game, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Catalogue.Select(c => c.Name).ToArray();
}
