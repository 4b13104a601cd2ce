using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;

namespace Streetguard.Game.Platform.Kit;

// The far figure. Software GL pays per triangle however small, and a crowd of soldiers is mostly boxes, so a far
// soldier drops the small details sitting on a larger piece and stretches a piece over same-coloured neighbours it
// nearly covers. Every stand-in is a piece under the same bone, so a far soldier still walks, aims and falls.
public sealed partial class SoldierRig
{
    /// <summary>How far, in metres, the far figure may stray from the full one (a pixel at about 25 m at 720p).</summary>
    public const float LodBudget = 0.04f;

    /// <summary>A dropped detail of another colour may hold at most this share of the volume of the piece it sits on.</summary>
    private const float DetailShare = 0.1f;

    private bool lodBuilt;

    /// <summary>The far-figure switch, once the figure is wired.</summary>
    public LodSwitch? Lod { get; private set; }

    private void EnsureLod()
    {
        if (lodBuilt || Parts == null || !Parts.IsComplete) return;
        lodBuilt = true;
        var parts = Parts;
        var bones = new[]
        {
            parts.Pelvis, parts.Torso, parts.Head, parts.UpperArmLeft, parts.LowerArmLeft, parts.UpperArmRight, parts.LowerArmRight,
            parts.UpperLegLeft, parts.LowerLegLeft, parts.FootLeft, parts.UpperLegRight, parts.LowerLegRight, parts.FootRight, parts.Rifle,
        };
        var plan = new List<(MeshRenderer Renderer, Matrix4x4? StandIn)>();
        float error = 0f;
        foreach (var bone in bones) error = MathF.Max(error, PlanBone(bone, plan));
        if (plan.Count == 0 || error <= 0f) return;
        Lod = new LodSwitch(parts.Model, error, reach: 1f);
        foreach (var (r, standIn) in plan)
        {
            r.Lod = Lod;
            r.LodStandIn = standIn;
        }
    }

    private sealed class Piece(MeshRenderer renderer, Vector3 min, Vector3 max)
    {
        public readonly MeshRenderer Renderer = renderer;
        public Vector3 Min = min, Max = max;
        public readonly Vector3 OwnMin = min, OwnMax = max;
        public readonly List<Piece> Members = new();
        public float Volume => (OwnMax.X - OwnMin.X) * (OwnMax.Y - OwnMin.Y) * (OwnMax.Z - OwnMin.Z);
    }

    /// <summary>Plans one bone's far pieces into <paramref name="plan"/>; returns the largest error it allows.</summary>
    private static float PlanBone(Transform bone, List<(MeshRenderer Renderer, Matrix4x4? StandIn)> plan)
    {
        var boxes = new List<Piece>();
        foreach (var child in bone.Children)
        {
            var r = child.GameObject.GetComponent<MeshRenderer>();
            // Only plain boxes straight under the bone: round and turned pieces keep their own shape at every distance.
            if (r == null || r.Mesh != Mesh.Box || r.IsStatic || child.Children.Count > 0 || child.LocalRotation != Quaternion.Identity) continue;
            var half = Vector3.Abs(child.LocalScale) * 0.5f;
            boxes.Add(new Piece(r, child.LocalPosition - half, child.LocalPosition + half));
        }
        if (boxes.Count < 2) return 0f;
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
                if (k.Renderer.Material != p.Renderer.Material) continue;
                var min = Vector3.Min(k.Min, p.Min);
                var max = Vector3.Max(k.Max, p.Max);
                float e = StrayOf(min, max, [k, .. k.Members, p]);
                if (e <= LodBudget && e < best) { best = e; host = k; }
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
            float stray = StrayOf(p.OwnMin, p.OwnMax, kept);
            bool small = kept.Count > 0 && (kept.Exists(k => k.Renderer.Material == p.Renderer.Material) || p.Volume <= DetailShare * kept[0].Volume);
            if (stray <= LodBudget && small)
            {
                dropped.Add(p);
                worst = MathF.Max(worst, stray);
                continue;
            }
            kept.Add(p);
        }
        foreach (var p in dropped) plan.Add((p.Renderer, null));
        foreach (var k in kept)
        {
            if (k.Members.Count == 0) continue;
            foreach (var m in k.Members) plan.Add((m.Renderer, null));
            plan.Add((k.Renderer, StretchOf(k)));
        }
        return worst;
    }

    /// <summary>In the piece's own space (the unit box), the matrix that stretches it over its grown bounds.</summary>
    private static Matrix4x4 StretchOf(Piece k)
    {
        var size = k.OwnMax - k.OwnMin;
        var grown = k.Max - k.Min;
        var own = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation((k.OwnMin + k.OwnMax) * 0.5f);
        var target = Matrix4x4.CreateScale(grown) * Matrix4x4.CreateTranslation((k.Min + k.Max) * 0.5f);
        Matrix4x4.Invert(own, out var inverse);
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
                var outside = Vector3.Max(Vector3.Max(p.OwnMin - q, q - p.OwnMax), Vector3.Zero);
                near = MathF.Min(near, outside.Length());
            }
            worst = MathF.Max(worst, near);
        }
        return worst;
    }
}
