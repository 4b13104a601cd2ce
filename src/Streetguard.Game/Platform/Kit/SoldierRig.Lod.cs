using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;

namespace Streetguard.Game.Platform.Kit;

// The far figures. Software GL pays per triangle however small, and a crowd is mostly far soldiers, so a far soldier
// draws each rounded piece as the box (or six-sided helmet) that strays least from it, drops the small details sitting
// on a larger piece and stretches a piece over same-coloured neighbours it nearly covers. Farther still (and in a coarse
// shadow map) each bone is a box or two in any colour. Every stand-in is a piece under the same bone, so a far soldier
// still walks, aims and falls; each level switches where its largest error, measured on the triangles, covers a pixel.
public sealed partial class SoldierRig
{
    /// <summary>How far, in metres, the far figure may stray from the full one (a pixel at about 25 m at 720p).</summary>
    public const float LodBudget = 0.04f;

    /// <summary>
    /// How far the distant figure may stray: each bone a box or two over its pieces in the colour of the largest, for a
    /// soldier a few pixels tall and for a shadow map of some 7 texels a metre, whose shadows it leaves as they were.
    /// </summary>
    public const float DistantBudget = 0.13f;

    /// <summary>A dropped detail of another colour may hold at most this share of the volume of the piece it sits on.</summary>
    private const float DetailShare = 0.35f;

    private bool lodBuilt;

    /// <summary>The far-figure switch (its <see cref="LodSwitch.Distant"/> the distant level), once the figure is wired.</summary>
    public LodSwitch? Lod { get; private set; }

    /// <summary>
    /// A far-figure plan made once and laid onto every figure built the same way (same pieces, meshes, sizes and
    /// materials, in the same order): planning measures every piece against its neighbours, a few milliseconds a figure.
    /// </summary>
    public sealed class LodPlan
    {
        internal bool Made;
        internal float Error, DistantError;
        // Each entry's piece is its place among the bones' children, counted over the bones in order.
        internal (int Piece, LodShape Shape)[] Coarse = [], Distant = [];
    }

    /// <summary>
    /// Lays the far figure on now, for a soldier that is built to wake later (a wave or a spawn point's soldier), so
    /// it is paid while the scene builds, not when he wakes mid-fight. <paramref name="shared"/>, when given, is the
    /// plan of every figure built like this one: made by the first, reused by the rest.
    /// </summary>
    public void PrepareLod(LodPlan? shared = null) => EnsureLod(shared);

    private void EnsureLod() => EnsureLod(null);

    private void EnsureLod(LodPlan? shared)
    {
        if (lodBuilt || Parts == null || !Parts.IsComplete) return;
        lodBuilt = true;
        var parts = Parts;
        var bones = new[]
        {
            parts.Pelvis, parts.Torso, parts.Head, parts.UpperArmLeft, parts.LowerArmLeft, parts.UpperArmRight, parts.LowerArmRight,
            parts.UpperLegLeft, parts.LowerLegLeft, parts.FootLeft, parts.UpperLegRight, parts.LowerLegRight, parts.FootRight, parts.Rifle,
        };
        var pieces = new List<MeshRenderer?>();
        foreach (var bone in bones)
            foreach (var child in bone.Children)
                pieces.Add(child.GameObject.GetComponent<MeshRenderer>());
        LodPlan plan;
        if (shared != null)
        {
            lock (shared)
            {
                if (!shared.Made) Plan(bones, pieces, shared);
            }
            plan = shared;
        }
        else Plan(bones, pieces, plan = new LodPlan());

        if (plan.Coarse.Length == 0 || plan.Error <= 0f) return;
        Lod = new LodSwitch(parts.Model, plan.Error, reach: 1f);
        foreach (var (i, shape) in plan.Coarse)
        {
            var r = pieces[i]!;
            r.Lod = Lod;
            r.LodMesh = shape.Mesh;
            r.LodStandIn = shape.Transform;
        }
        if (plan.DistantError <= plan.Error) return;
        Lod.Distant = new LodSwitch(parts.Model, plan.DistantError, reach: 1f);
        foreach (var (i, shape) in plan.Distant)
        {
            var r = pieces[i]!;
            // A piece the coarse level leaves as it is joins the switch drawn unchanged, so the distant level reaches it.
            if (r.Lod == null)
            {
                r.Lod = Lod;
                r.LodStandIn = Matrix4x4.Identity;
            }
            r.DistantShape = shape;
        }
    }

    private static void Plan(Transform[] bones, List<MeshRenderer?> pieces, LodPlan into)
    {
        var plan = new List<(MeshRenderer Renderer, LodShape Shape)>();
        var distant = new List<(MeshRenderer Renderer, LodShape Shape)>();
        float error = 0f, distantError = 0f;
        foreach (var bone in bones)
        {
            error = MathF.Max(error, PlanBone(bone, plan, LodBudget, anyColour: false));
            distantError = MathF.Max(distantError, PlanBone(bone, distant, DistantBudget, anyColour: true));
        }
        into.Error = error;
        into.DistantError = distantError;
        into.Coarse = plan.Select(p => (pieces.IndexOf(p.Renderer), p.Shape)).ToArray();
        into.Distant = distant.Select(p => (pieces.IndexOf(p.Renderer), p.Shape)).ToArray();
        into.Made = true;
    }

    private sealed class Piece
    {
        public Piece(MeshRenderer renderer, Vector3 min, Vector3 max, Mesh far, Matrix4x4 standIn, float shape, bool fixedShape)
        {
            Renderer = renderer;
            Far = far;
            Min = BoxMin = min;
            Max = BoxMax = max;
            StandIn = standIn;
            ShapeError = shape;
            FixedShape = fixedShape;
        }

        public readonly MeshRenderer Renderer;
        /// <summary>The mesh drawn for it while far.</summary>
        public readonly Mesh Far;
        /// <summary>Grown bounds, over the members it stands in for.</summary>
        public Vector3 Min, Max;
        /// <summary>The box drawn for the piece alone while far, in the bone's space, and that box in the piece's own.</summary>
        public readonly Vector3 BoxMin, BoxMax;
        public readonly Matrix4x4 StandIn;
        /// <summary>How far the far box strays from the piece's own outline.</summary>
        public readonly float ShapeError;
        /// <summary>Turned pieces, and those whose far shape is not a box, are drawn as their own far shape or dropped, never grown.</summary>
        public readonly bool FixedShape;
        public readonly List<Piece> Members = new();
        public float Volume => (BoxMax.X - BoxMin.X) * (BoxMax.Y - BoxMin.Y) * (BoxMax.Z - BoxMin.Z);
        public float GroupShapeError => Members.Aggregate(ShapeError, (e, m) => MathF.Max(e, m.ShapeError));
    }

    /// <summary>
    /// Plans one bone's far pieces into <paramref name="plan"/> within <paramref name="budget"/>, merging only pieces of
    /// one colour unless <paramref name="anyColour"/> (the merged box takes the largest one's); returns the largest error
    /// it allows. Pieces it leaves as they are get no entry.
    /// </summary>
    private static float PlanBone(Transform bone, List<(MeshRenderer Renderer, LodShape Shape)> plan, float budget, bool anyColour)
    {
        var boxes = new List<Piece>();
        foreach (var child in bone.Children)
        {
            var r = child.GameObject.GetComponent<MeshRenderer>();
            // Only pieces straight under the bone, of a shape with a known box: others keep their own at every distance.
            if (r == null || r.Mesh == null || r.IsStatic || child.Children.Count > 0) continue;
            var size = Vector3.Abs(child.LocalScale);
            // Every distant piece is a box.
            if (SoldierMeshes.FarShapeOf(r.Mesh, size, boxOnly: anyColour) is not { } fit) continue;
            var (farMesh, unit, shape) = fit;
            var local = LocalOf(child);
            // The stand-in box in the bone's space (its bounds, for a turned piece).
            var boxCentre = Vector3.Transform(unit.Translation, local);
            var boxHalf = BoundsHalf(unit, local);
            bool rotated = child.LocalRotation != Quaternion.Identity;
            // A piece no far shape can stand in for within the budget keeps its own at every distance.
            if (shape > budget) continue;
            boxes.Add(new Piece(r, boxCentre - boxHalf, boxCentre + boxHalf, farMesh, unit, shape, !anyColour && (rotated || farMesh != Mesh.Box)));
        }
        if (boxes.Count == 0) return 0f;
        boxes.Sort((a, b) => b.Volume.CompareTo(a.Volume));

        var kept = new List<Piece>();
        var dropped = new List<Piece>();
        float worst = 0f;
        foreach (var p in boxes)
        {
            Piece? host = null;
            float best = float.MaxValue;
            foreach (var k in kept)
            {
                if ((!anyColour && k.Renderer.Material != p.Renderer.Material) || k.FixedShape || p.FixedShape) continue;
                var min = Vector3.Min(k.Min, p.Min);
                var max = Vector3.Max(k.Max, p.Max);
                float e = StrayOf(min, max, [k, .. k.Members, p]) + MathF.Max(k.GroupShapeError, p.ShapeError);
                if (e <= budget && e < best) { best = e; host = k; }
            }
            if (host != null)
            {
                host.Min = Vector3.Min(host.Min, p.Min);
                host.Max = Vector3.Max(host.Max, p.Max);
                host.Members.Add(p);
                worst = MathF.Max(worst, best);
                continue;
            }
            // A detail that barely stands out of the kept pieces goes, if it is the same colour or small beside them.
            float gone = StrayOf(p.BoxMin, p.BoxMax, kept) + p.ShapeError;
            bool small = kept.Count > 0 && (anyColour || kept.Exists(k => k.Renderer.Material == p.Renderer.Material) || p.Volume <= DetailShare * kept[0].Volume);
            if (gone <= budget && small)
            {
                dropped.Add(p);
                worst = MathF.Max(worst, gone);
                continue;
            }
            kept.Add(p);
        }
        foreach (var p in dropped) plan.Add((p.Renderer, new LodShape(null, null)));
        foreach (var k in kept)
        {
            foreach (var m in k.Members) plan.Add((m.Renderer, new LodShape(null, null)));
            if (k.Members.Count == 0 && k.Renderer.Mesh == k.Far && k.StandIn.IsIdentity) continue;
            // A round piece turns into its far shape; one that stands in for others grows over them.
            plan.Add((k.Renderer, new LodShape(k.Renderer.Mesh == k.Far ? null : k.Far, k.Members.Count == 0 ? k.StandIn : StretchOf(k))));
            worst = MathF.Max(worst, k.GroupShapeError);
        }
        return worst;
    }

    private static Matrix4x4 LocalOf(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>Half the size, along the bone's axes, of the unit box under <paramref name="unit"/> then <paramref name="local"/>.</summary>
    private static Vector3 BoundsHalf(in Matrix4x4 unit, in Matrix4x4 local)
    {
        var m = unit * local;
        return 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
    }

    /// <summary>In the piece's own space (the unit box), the matrix that draws it as the box over its grown bounds.</summary>
    private static Matrix4x4 StretchOf(Piece k)
    {
        var target = Matrix4x4.CreateScale(k.Max - k.Min) * Matrix4x4.CreateTranslation((k.Min + k.Max) * 0.5f);
        Matrix4x4.Invert(LocalOf(k.Renderer.Transform), out var inverse);
        return target * inverse;
    }

    /// <summary>How far a point of the box from <paramref name="min"/> to <paramref name="max"/> lies from the nearest of <paramref name="pieces"/>, at most (on a 5 × 5 × 5 grid).</summary>
    private static float StrayOf(Vector3 min, Vector3 max, IReadOnlyList<Piece> pieces)
    {
        if (pieces.Count == 0) return float.MaxValue;
        float worst = 0f;
        for (int i = 0; i <= 4; i++)
        for (int j = 0; j <= 4; j++)
        for (int l = 0; l <= 4; l++)
        {
            var q = min + (max - min) * new Vector3(i, j, l) * 0.25f;
            float near = float.MaxValue;
            foreach (var p in pieces)
            {
                var outside = Vector3.Max(Vector3.Max(p.BoxMin - q, q - p.BoxMax), Vector3.Zero);
                near = MathF.Min(near, outside.Length());
            }
            worst = MathF.Max(worst, near);
        }
        return worst;
    }
}
