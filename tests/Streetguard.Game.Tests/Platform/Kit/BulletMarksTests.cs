/*
 * Checks where rounds leave marks, first by asking BulletMarks.Marks about single objects, then by
 * firing real shots and reading the renderer's list of marks. In the firing tests a loss of hit
 * points proves that the round struck, so an empty list means a body was hit without being marked.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>Bullet marks: left on walls and the ground by both sides' rounds, never on a body.</summary>
public sealed class BulletMarksTests
{
    public static TheoryData<string, bool> Surfaces => new()
    {
        { "wall", true },
        { "kinematic door", true },
        { "soldier's hit box", false },
        { "body part under its health", false },
        { "rag-doll limb", false },
        { "flesh-tagged thing", false },
        { "the player", false },
        { "something physics moves", false },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Marks_go_on_the_world_and_never_on_characters(string what, bool marked)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var root = new GameObject("Root");
        var part = new GameObject("Part");
        // The question is asked about the child, while several cases put the telling component on
        // the root, so the answer has to take parents into account.
        part.Transform.SetParent(root.Transform, false);
        // "wall" has no branch: the bare part is the plain surface. The kinematic door and the
        // thing physics moves differ only in IsKinematic, which alone turns the answer from true
        // to false.
        switch (what)
        {
            case "kinematic door": root.AddComponent<Rigidbody>().IsKinematic = true; break;
            case "soldier's hit box": part.Layer = KitLayers.Hostile; part.AddComponent<HitRegion>(); break;
            case "body part under its health": root.AddComponent<CharacterHealth>(); break;
            case "rag-doll limb": part.AddComponent<Rigidbody>(); break;
            case "flesh-tagged thing": part.Tag = "Flesh"; break;
            case "the player": root.AddComponent<PlayerCore>(); break;
            case "something physics moves": root.AddComponent<Rigidbody>(); break;
        }
        Assert.Equal(marked, BulletMarks.Marks(part));
    }

    [Fact]
    public void The_players_rounds_mark_a_wall_and_the_ground_but_not_the_enemy_they_strike()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Runtime.Input.CursorLocked = true;
        // With automatic fire off, rounds leave only on a click, so the marks can be counted
        // exactly.
        rig.AutoFire.Enabled = false;
        var marks = rig.Runtime.Render.Marks;
        rig.Arsenal.SelectWeapon(2);
        // Waits until the chosen weapon is both current and ready before the first click.
        rig.Game.Require(() => rig.Arsenal.currentWeapon == 2 && rig.Current.IsReady, 600);

        var enemy = rig.Enemy(10f);
        float hp = enemy.hitPoints;
        // A negative pitch looks down: 2.5 degrees lowers the aim by about 0.44 over the 10 units
        // to the enemy.
        rig.Aim(0f, -2.5f);
        rig.Step(2);
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.6f);
        Assert.True(enemy.hitPoints < hp, "the round should strike the enemy");
        Assert.Equal(0, marks.Count);

        // The wall takes the enemy's place at the same distance and the aim stays put, so only the
        // thing struck has changed.
        GameObject.Destroy(enemy.GameObject);
        PlayerRig.Wall(10f);
        rig.Step(2);
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.6f);
        var onWall = Assert.Single(Enumerable.Range(0, marks.Count).Select(i => marks[i]));
        Assert.Equal(10f, onWall.Position.Z, 1);
        // The shot travels towards +Z, so the wall's near face points to -Z; above 0.99 allows
        // roughly 8 degrees of deviation.
        Assert.True(Vector3.Dot(onWall.Normal, -Vector3.UnitZ) > 0.99f, "the mark faces the shooter");

        rig.Aim(0f, -60f);
        rig.Step(2);
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.6f);
        // Marks add up over the test: index 0 is still the one on the wall and index 1 is the new
        // one on the ground.
        Assert.Equal(2, marks.Count);
        Assert.Equal(0f, marks[1].Position.Y, 2);
        Assert.True(marks[1].Normal.Y > 0.99f, "a mark on the ground faces up");
    }

    [Fact]
    public void An_NPCs_rounds_mark_the_wall_behind_a_missed_player_but_not_the_player()
    {
        using var a = new AiArena(new Vector3(120f, 0f, 110f));
        // The NPC stands at z = 100, the player at 110 and the wall from 114 to 115, all in one
        // line, so a round that passes the player meets the wall.
        a.Wall(115f, 114f, 125f, 115f);
        var npc = a.Npc(new Vector3(120f, 0f, 100f));
        var core = a.Player.AddComponent<PlayerCore>();
        // Ample hit points keep the player alive after the first hit, and any loss still shows.
        core.hitPoints = core.maximumHitPoints = 1000f;
        var weapon = npc.NpcWeaponComponent!;
        // One round per burst with no spread makes both the path and the number of marks
        // predictable.
        weapon.burstSize = 1;
        weapon.spread = 0f;
        npc.target = a.Player.Transform;
        var marks = a.Runtime.Render.Marks;

        npc.lastVisibleTargetPosition = a.PlayerAim;
        weapon.Fire();
        a.Step();
        Assert.True(core.hitPoints < 1000f, "the round should strike the player");
        Assert.Equal(0, marks.Count);

        a.StepSeconds(1f);
        npc.lastVisibleTargetPosition = a.PlayerAim + new Vector3(2f, 0f, 0f); // aimed past the player, at the wall
        // Seen from z = 100, an offset of 2 at the player grows to about 2.8 at the wall, so the
        // round lands near x = 122.8, within the wall's 115 to 125.
        weapon.Fire();
        a.Step();
        Assert.Equal(1, marks.Count);
        Assert.Equal(114f, marks[0].Position.Z, 1);
    }
}
