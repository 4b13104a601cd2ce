/*
 * Tests where the minimap puts its dots and which markers get one. Hud and Marker build the map
 * and the marked objects inside an AiArena, and MarkerShapeTests uses them too. A test places its
 * markers, steps the arena so that the map is redrawn, and asks DotOf for a marker's dot, where
 * null means it is not shown.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Minimap;

public sealed class MinimapHudTests
{
    private static readonly Vector3 Centre = new(40f, 0f, 40f);

    /// <summary>
    /// The player's transform serves as both centre and view, so turning the player turns the map.
    /// The arena has to be stepped before the map shows anything, and markers further than the 40
    /// units set here count as far.
    /// </summary>
    internal static MinimapHud Hud(AiArena a)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Minimap");
        go.Transform.SetParent(canvas.Transform, false);
        var hud = go.AddComponent<MinimapHud>();
        hud.worldRadius = 40f;
        hud.player = a.Player.Transform;
        hud.view = a.Player.Transform;
        return hud;
    }

    internal static MinimapMarker Marker(Vector3 at, MinimapMarkerKind kind)
    {
        var go = new GameObject("Marked");
        go.Transform.Position = at;
        var marker = go.AddComponent<MinimapMarker>();
        marker.kind = kind;
        return marker;
    }

    /// <summary>
    /// The marker stays 20 units along +Z. At yaw 90 the player faces +X, so +Z lies to the left
    /// and the expected direction is (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]    // ahead: above the centre
    [InlineData(90f, -1f, 0f)]  // the player turned right: the same marker is now on the left
    [InlineData(180f, 0f, -1f)]
    public void The_map_is_centred_on_the_player_and_turns_with_the_view(float playerYaw, float right, float up)
    {
        using var a = new AiArena(Centre);
        var hud = Hud(a);
        var marker = Marker(Centre + new Vector3(0f, 0f, 20f), MinimapMarkerKind.Enemy);
        a.Player.Transform.Rotation = Angles.Euler(0f, playerYaw, 0f);
        a.Step();

        var dot = hud.DotOf(marker);
        Assert.NotNull(dot);
        var p = dot!.RectTransform.AnchoredPosition;
        // Dividing by the length leaves the direction alone, so the map's scale does not matter.
        // The check that it exceeds 10 keeps a dot sitting on the centre from being divided by
        // nearly zero.
        float length = p.Length();
        Assert.True(length > 10f);
        // Screen y grows downwards.
        Assert.Equal(right, p.X / length, 2);
        Assert.Equal(up, -p.Y / length, 2);
    }

    [Fact]
    public void Hidden_markers_and_far_enemies_are_not_drawn_while_far_bombs_cling_to_the_rim()
    {
        using var a = new AiArena(Centre);
        var hud = Hud(a);
        var near = Marker(Centre + new Vector3(10f, 0f, 0f), MinimapMarkerKind.Enemy);
        var hidden = Marker(Centre + new Vector3(-10f, 0f, 0f), MinimapMarkerKind.Enemy);
        // This enemy is 78 units away and the bomb below ends up 74.1 away, both outside the
        // radius of 40. The difference in outcome therefore comes from the kind and not from the
        // distance.
        var farEnemy = Marker(Centre + new Vector3(0f, 0f, 39f) * 2f, MinimapMarkerKind.Enemy);
        var farBomb = Marker(Centre + new Vector3(0f, 0f, -39f), MinimapMarkerKind.Bomb);
        farBomb.Transform.Position = Centre + new Vector3(0f, 0f, -39f) * 1.9f;
        hidden.Hide();
        a.Step();

        Assert.NotNull(hud.DotOf(near));
        Assert.Null(hud.DotOf(hidden));
        Assert.Null(hud.DotOf(farEnemy));
        var bomb = hud.DotOf(farBomb);
        Assert.NotNull(bomb);
        Assert.True(bomb!.RectTransform.AnchoredPosition.Length() <= hud.size * 0.5f);
        // The two are the near enemy and the bomb on the rim; hiding the enemy below leaves the
        // bomb.
        Assert.Equal(2, hud.ShownMarkers);

        near.Hide();
        a.Step();
        Assert.Null(hud.DotOf(near));
        Assert.Equal(1, hud.ShownMarkers);
    }

    [Theory]
    // figure name, faction, rag-doll
    [InlineData("enemy", 2, true)]
    [InlineData("enemy", 2, false)]
    [InlineData("companion", 1, true)]
    [InlineData("companion", 1, false)]
    [InlineData("enemy", 1, true)]
    [InlineData("soldier", 3, true)]
    public void Every_dead_NPC_leaves_the_map(string figure, int faction, bool ragdoll)
    {
        using var a = new AiArena(Centre);
        var hud = Hud(a);
        var npc = a.Npc(new Vector3(120f, 0f, 120f), 0f, n => n.factionNum = faction, ragdoll: ragdoll, model: figure);
        // Moved to about 11 units from the player, well inside the map, so distance cannot be what
        // removes the dot later.
        npc.Transform.Position = Centre + new Vector3(8f, 0f, 8f);
        var marker = npc.GameObject.AddComponent<MinimapMarker>();
        marker.kind = faction == 1 ? MinimapMarkerKind.Friend : MinimapMarkerKind.Enemy;
        a.Step();
        // Proves that the dot was there while the NPC lived; without this the null after its death
        // would say nothing.
        Assert.NotNull(hud.DotOf(marker));

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f, Direction = Vector3.UnitZ });
        a.Step(3);

        // The check after this one finds the overhead markers as child 1 of the NPC, so it depends
        // on the order in which the children are attached.
        Assert.Null(hud.DotOf(marker));
        // The overhead markers go with it.
        Assert.False(npc.Transform.GetChild(1).GameObject.ActiveSelf);
    }
}
