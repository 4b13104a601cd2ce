/*
 * Checks that enemy and friend markers differ by shape as well as colour once the "Markers"
 * preference selects the colour-blind set. The mapping from kind to shape is tested directly, then
 * what is drawn: Draw builds a small arena with the helpers of MinimapHudTests, steps it and
 * returns the look of one enemy and one friend dot. The crosshair test does the same for PlayerHud
 * on a bare headless host. The preference is written before the step that draws.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Minimap;

/// <summary>The colour-blind markers: enemy and friend apart by shape as well as colour, on the minimap and at the crosshair.</summary>
public sealed class MarkerShapeTests
{
    private static readonly Vector3 Centre = new(40f, 0f, 40f);

    [Theory]
    [InlineData(MinimapMarkerKind.Enemy, MarkerShape.Circle, MarkerShape.Diamond)]
    [InlineData(MinimapMarkerKind.Friend, MarkerShape.Circle, MarkerShape.Circle)]
    [InlineData(MinimapMarkerKind.Bomb, MarkerShape.Square, MarkerShape.Square)]
    [InlineData(MinimapMarkerKind.Objective, MarkerShape.Square, MarkerShape.Square)]
    public void Each_kind_has_its_shape(MinimapMarkerKind kind, MarkerShape standard, MarkerShape colourBlind)
    {
        Assert.Equal(standard, MinimapHud.ShapeOf(kind, colourBlind: false));
        Assert.Equal(colourBlind, MinimapHud.ShapeOf(kind, colourBlind: true));
    }

    /// <summary>
    /// Holds plain values copied from the image, so they can still be compared after Draw has
    /// disposed of its arena. Shape is read back from them: a square turned by 45 degrees with
    /// sharp corners is a diamond, and a corner radius of half the size makes a circle.
    /// </summary>
    private readonly record struct Dot(float Rotation, float CornerRadius, float Size, Color Color)
    {
        public static Dot Of(Image image) => new(image.RectTransform.Rotation, image.CornerRadius, image.RectTransform.SizeDelta.X, image.Color);
    }

    /// <summary>
    /// Builds a fresh arena per call, so one test can compare two settings. Both markers stand 8
    /// units from the centre, well inside the map's radius of 40, so both have a dot to read.
    /// </summary>
    private static (Dot Enemy, Dot Friend) Draw(int markers)
    {
        using var a = new AiArena(Centre);
        a.Runtime.Preferences.SetInt("Markers", markers);
        var hud = MinimapHudTests.Hud(a);
        var enemy = MinimapHudTests.Marker(Centre + new Vector3(8f, 0f, 0f), MinimapMarkerKind.Enemy);
        var friend = MinimapHudTests.Marker(Centre + new Vector3(-8f, 0f, 0f), MinimapMarkerKind.Friend);
        a.Step();
        return (Dot.Of(hud.DotOf(enemy)!), Dot.Of(hud.DotOf(friend)!));
    }

    [Fact]
    public void The_colour_blind_minimap_draws_enemies_as_diamonds_and_friends_as_circles_in_colours_apart()
    {
        var (enemy, friend) = Draw(DesktopSettings.MarkersColourBlind);
        Assert.Equal(45f, enemy.Rotation, 2);
        Assert.Equal(0f, enemy.CornerRadius);
        Assert.Equal(0f, friend.Rotation, 2);
        Assert.Equal(friend.Size * 0.5f, friend.CornerRadius);
        // Red-green blindness loses the red/green axis; the blue channel and the brightness keep the two apart.
        Assert.True(MathF.Abs(friend.Color.B - enemy.Color.B) > 0.5f, $"{enemy.Color} against {friend.Color}");

        var (standardEnemy, standardFriend) = Draw(DesktopSettings.MarkersStandard);
        Assert.Equal(0f, standardEnemy.Rotation, 2);
        // In the standard set the two shapes agree, which leaves colour as the difference between
        // them.
        Assert.Equal(standardEnemy.CornerRadius, standardFriend.CornerRadius);
        Assert.Equal(new Color(0.92f, 0.22f, 0.18f), standardEnemy.Color);
    }

    /// <summary>
    /// The diamond needs both conditions, so one row of the four expects it; the others show that
    /// neither the setting nor the enemy alone is enough.
    /// </summary>
    [Theory]
    [InlineData(DesktopSettings.MarkersStandard, false, false)]
    [InlineData(DesktopSettings.MarkersStandard, true, false)]
    [InlineData(DesktopSettings.MarkersColourBlind, false, false)]
    [InlineData(DesktopSettings.MarkersColourBlind, true, true)]
    public void The_crosshair_stands_as_a_diamond_on_an_enemy_only_with_the_colour_blind_markers(int markers, bool onEnemy, bool diamond)
    {
        using var host = new HeadlessHost();
        host.Runtime.Preferences.SetInt("Markers", markers);
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var dotObject = new GameObject("Dot");
        dotObject.Transform.SetParent(canvas.Transform, false);
        var dot = dotObject.AddComponent<Image>();
        dot.RectTransform.SizeDelta = new Vector2(4, 4);
        // A radius of 2 on a 4 by 4 dot makes it round, the shape it has to return to at the end.
        dot.CornerRadius = 2f;
        var hud = canvas.AddComponent<PlayerHud>();
        hud.crosshairDot = dot;
        hud.aimOnEnemy = onEnemy;
        host.Step();

        Assert.Equal(diamond, hud.DotIsDiamond);
        Assert.Equal(diamond ? hud.enemyDiamondSize : 4f, dot.RectTransform.SizeDelta.X);
        // Colour changes on an enemy under both settings, unlike the shape. The expected values
        // come from the HUD's own fields, so retuning the colours does not break the test.
        var expected = !onEnemy ? hud.crosshairColor : markers == DesktopSettings.MarkersColourBlind ? hud.safeEnemyColor : hud.enemyColor;
        Assert.Equal(expected, dot.Color);

        // Off the enemy again the dot is its round self.
        hud.aimOnEnemy = false;
        // The same HUD is stepped again, so in the diamond case this shows that size and corners
        // are put back and not just left unset.
        host.Step();
        Assert.False(hud.DotIsDiamond);
        Assert.Equal(2f, dot.CornerRadius);
    }
}
