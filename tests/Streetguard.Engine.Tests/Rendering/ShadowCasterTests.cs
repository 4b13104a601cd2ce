/*
 * Checks which renderers count as static shadow casters and when the signature over them changes.
 * Build sets up a street in a headless host, and each row of Changes applies one action to a fresh
 * street. The theory compares ShadowCasters.StaticSignature before and after the action; a
 * different number stands for a redraw of the static map. Nothing is drawn, so the tests cover the
 * decision and not the picture.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>
/// The split of shadow casters between the static map (drawn once) and the per-frame pass, and the fingerprint that
/// makes the static map be drawn again: a table of changes to a small street (two buildings, a soldier-like figure).
/// </summary>
public class ShadowCasterTests
{
    /// <summary>
    /// Hands the host and the renderers to the actions in Changes, which are written before any
    /// street exists and so cannot capture one.
    /// </summary>
    public sealed class Street
    {
        public required HeadlessHost Host;
        public required MeshRenderer Building;
        public required MeshRenderer OtherBuilding;
        public required MeshRenderer Figure;
        public required MeshRenderer FarFigurePart;
    }

    /// <summary>
    /// Each renderer gets a new Material, so a change to one building's material does not touch the
    /// others. The method takes no host, which is why Build creates the host before it adds
    /// anything.
    /// </summary>
    private static MeshRenderer Add(string name, Vector3 at, bool isStatic)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material();
        r.IsStatic = isStatic;
        return r;
    }

    private static Street Build()
    {
        var host = new HeadlessHost();
        var building = Add("Building", new Vector3(0, 5, 0), true);
        var other = Add("Other building", new Vector3(20, 5, 0), true);
        var figure = Add("Soldier", new Vector3(5, 1, 5), false);
        // A static piece that switches shape with distance cannot sit in a map drawn once.
        var part = Add("Far-figure part", new Vector3(6, 1, 5), true);
        part.Lod = new LodSwitch(part.Transform, 0.1f, 1f);
        // One step lets the host take in the new objects before a test reads the renderer list;
        // the rows that spawn or destroy something step for the same reason.
        host.Step();
        return new Street { Host = host, Building = building, OtherBuilding = other, Figure = figure, FarFigurePart = part };
    }

    [Fact]
    public void Scenery_goes_to_the_static_map_and_whatever_can_move_or_change_shape_is_drawn_each_frame()
    {
        var s = Build();
        // Street is not disposable itself, so the test takes over its host and disposes it at the
        // end.
        using var host = s.Host;
        Assert.True(ShadowCasters.IsStatic(s.Building));
        Assert.False(ShadowCasters.IsStatic(s.Figure));
        // This piece has IsStatic set on its renderer and is still refused because of its Lod, so
        // the flag alone does not decide.
        Assert.False(ShadowCasters.IsStatic(s.FarFigurePart));
        s.Building.Material!.Transparent = true;
        Assert.False(ShadowCasters.Casts(s.Building)); // glass casts nothing at all
    }

    /// <summary>
    /// Each row holds a label for the failure message, the action, and whether the signature must
    /// change. Changes to the figure or the far-figure part expect false, since neither is a static
    /// caster. Assigning a building the position it already has expects false as well: the values
    /// count, not the act of setting them.
    /// </summary>
    public static TheoryData<string, Action<Street>, bool> Changes => new()
    {
        { "nothing", _ => { }, false },
        { "the soldier walks", s => s.Figure.Transform.Position += new Vector3(1, 0, 0), false },
        { "the soldier turns", s => s.Figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), false },
        { "the soldier is destroyed", s => { GameObject.Destroy(s.Figure.GameObject); s.Host.Step(); }, false },
        { "a soldier spawns", s => { Add("New soldier", new Vector3(8, 1, 8), false); s.Host.Step(); }, false },
        { "the far-figure part moves", s => s.FarFigurePart.Transform.Position += Vector3.UnitX, false },
        { "a building set to the place it has", s => s.Building.Transform.Position = s.Building.Transform.Position, false },
        { "a building moves", s => s.Building.Transform.Position += new Vector3(0, 0, 0.5f), true },
        { "a building turns", s => s.Building.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), true },
        { "a building grows", s => s.Building.Transform.LocalScale = new Vector3(1, 2, 1), true },
        { "a building is destroyed", s => { GameObject.Destroy(s.OtherBuilding.GameObject); s.Host.Step(); }, true },
        { "a building is hidden", s => s.Building.Visible = false, true },
        { "a building is switched off", s => s.Building.GameObject.SetActive(false), true },
        { "a building stops casting", s => s.Building.CastShadows = false, true },
        { "a building takes another mesh", s => s.Building.Mesh = Mesh.Cylinder, true },
        { "a building goes two-sided", s => s.Building.Material!.DoubleSided = true, true },
        { "a building is built", s => { Add("New building", new Vector3(40, 5, 0), true); s.Host.Step(); }, true },
        { "the scene's parent of a building moves", s =>
            {
                var block = new GameObject("Block");
                s.Building.Transform.SetParent(block.Transform, true);
                s.Host.Step();
                // The signature is taken again once the building hangs under the block, so the
                // inner assertion measures the parent's move alone. The theory's own comparison
                // spans the parenting and the move together.
                long before = ShadowCasters.StaticSignature(s.Host.Runtime.Render.Renderers);
                block.Transform.Position += Vector3.UnitX;
                Assert.NotEqual(before, ShadowCasters.StaticSignature(s.Host.Runtime.Render.Renderers));
            }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_static_map_is_drawn_again_exactly_when_a_static_caster_changes(string change, Action<Street> apply, bool redraw)
    {
        var s = Build();
        using var host = s.Host;
        long before = ShadowCasters.StaticSignature(host.Runtime.Render.Renderers);
        // Three steps without a change must leave the signature as it was. If it depended on time
        // or a frame count, it would fail here and not be mistaken for the effect of the action.
        host.Step(3);
        Assert.Equal(before, ShadowCasters.StaticSignature(host.Runtime.Render.Renderers));

        apply(s);

        // The action runs after the steps and is compared with the first signature, so a row whose
        // change shows only after an update has to step the host itself.
        bool changed = ShadowCasters.StaticSignature(host.Runtime.Render.Renderers) != before;
        Assert.True(redraw == changed, $"{change}: expected the static map {(redraw ? "redrawn" : "kept")}");
    }
}
