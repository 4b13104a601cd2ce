/*
 * Pins the layer masks used by physics queries to fixed numbers, so that a change to a layer
 * number or to the way a mask is built shows up here instead of as NPCs or shots that pass through
 * things.
 */
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>The query masks built from layer numbers keep the exact bits the scenes and saved set-ups were made with.</summary>
public sealed class KitLayersTests
{
    /// <summary>
    /// Bit n stands for layer n. Layers 0, 10, 11, 13 and 20 give 1 + 1024 + 2048 + 8192 + 1048576
    /// = 1059841, and layers 0, 11 and 13 give 10241.
    /// </summary>
    public static TheoryData<string, int, int> Masks() => new()
    {
        { "sight ray: layers 0, 10, 11, 13, 20", KitLayers.SightMask, 1059841 },
        { "the AI's own sight mask", AI.SightMask, 1059841 },
        { "player shots: every queried layer but 2 and 10", KitLayers.PlayerShotMask, ~((1 << 2) | (1 << 10)) },
        { "third-person camera clip: layers 0, 11, 13", KitLayers.CameraClipMask, 10241 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Each_mask_has_the_bits_it_always_had(string what, int mask, int expected) =>
        Assert.True(mask == expected, $"{what}: {mask} (0x{mask:x8}), expected {expected} (0x{expected:x8})");

    [Fact]
    public void A_contact_shadow_probes_the_world_layer_alone_by_default()
    {
        using var host = new HeadlessHost();
        var blob = new Engine.Core.GameObject("Blob").AddComponent<ContactShadow>();
        // A mask of 1 has only bit 0 set, which is layer 0.
        Assert.Equal(1, blob.GroundMask);
    }
}
