/*
 * Guards the generated pictures against any change of pixels. Each row names a picture, which is
 * made afresh, turned into RGBA bytes and hashed with SHA-256 for comparison with the recorded
 * value. The scope picture exists only inside a HUD, so a small scene is built in a headless host
 * to fetch it.
 */
using System.Numerics;
using System.Security.Cryptography;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>The pictures the game paints itself come out byte for byte as recorded, whatever colour type paints them.</summary>
public sealed class GamePicturesTests
{
    /// <summary>
    /// A single changed byte gives a different hash, so a picture changed on purpose needs a new
    /// value here. The names must match the cases of the switch below.
    /// </summary>
    public static TheoryData<string, string> Recorded => new()
    {
        { "poster 101", "14af962cb6b1d4d9d3833f7e4018f9cd9e3b7ec4ca9261297d27827a04c907e0" },
        { "poster 102", "b98b97501c7aee337d03ec5ca31ff0f170f21f8cb5d0329435bc3b1d365c27dd" },
        { "poster 103", "366d3d6c6e9d0e6f4e70dd0fb5deb06859281ea0fec4abf0932b0c35b04c53e2" },
        { "poster -5", "87ed1ed97c6ce860852207e770bf481e91a90aabd2fd3987f4ff9416211fe164" },
        { "advert-choices logo", "a399d5d22b0660f27f5747272ed64a066171e5e5471f08fa63c1f1e00e2684b0" },
        { "damage arc", "52ef5c05c6a36ccfeb271ebfbad12f71ad74efae115229b4681cd8d13d9fca32" },
        { "scope", "851e177673595880ebba5b046b0b4077d7f743575d9bd491b261e31594cdcd2f" },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void A_generated_picture_has_the_recorded_pixels(string picture, string sha256)
    {
        // A name without a case of its own is read as a poster, with the number taken after
        // "poster ", so "poster -5" gives -5.
        var texture = picture switch
        {
            "advert-choices logo" => HouseAdArt.AdChoicesLogo,
            "damage arc" => DamageArcs.ArcTexture(),
            "scope" => ScopeTexture(),
            _ => HouseAdArt.Poster(int.Parse(picture["poster ".Length..], System.Globalization.CultureInfo.InvariantCulture)),
        };
        var bytes = texture.Pixels.ToRgbaBytes();
        Assert.Equal(texture.Width * texture.Height * 4, bytes.Length);
        // Lower case matters, because the comparison with the recorded text is exact.
        string made = Convert.ToHexStringLower(SHA256.HashData(bytes));
        Assert.True(made == sha256, $"{picture}: the pixels hash to {made}, recorded {sha256}.");
    }

    private static UiTexture ScopeTexture()
    {
        GameRun.Reset();
        try
        {
            // The host is disposed before the caller reads the pixels, so the texture has to
            // outlive its scene. The reset in the finally block comes after that, also when the
            // build throws.
            using var host = new HeadlessHost();
            PlayerHud? hud = null;
            host.Runtime.Scenes.Registry.Register("Scope", () =>
            {
                var ground = new GameObject("Ground").AddComponent<BoxCollider>();
                ground.Size = new Vector3(20, 1, 20);
                var rig = PlayerRigPrefab.Spawn(Vector3.Zero, 0f);
                hud = PlayerControlsPrefab.Build(rig, showHealth: false).Hud;
            });
            host.Load("Scope");
            // Each link may be null, and a missing one ends in an exception that names the scope
            // picture instead of a bare null reference.
            return hud?.scopeOverlay?.Transform.Find("Scope")?.GameObject.GetComponent<Image>()?.Texture ?? throw new InvalidOperationException("The HUD has no scope picture.");
        }
        finally
        {
            GameRun.Reset();
        }
    }
}
