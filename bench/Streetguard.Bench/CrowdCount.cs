using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Bench;

/// <summary>
/// What the crowd costs the main camera's view, counted the way the renderer picks its meshes (the figure's far level,
/// then the round meshes' stand-ins): soldiers in view, how many of them are far, their triangles and the distinct
/// mesh-and-material pairs (an upper bound on their instanced calls, which lamps can split further).
/// </summary>
internal readonly record struct CrowdCount(int Soldiers, int Far, int Triangles, int Pieces, int Batches, string Distances)
{
    public static CrowdCount Of(Runtime rt, int width, int height)
    {
        var camera = Camera.MainOf(rt) ?? throw new InvalidOperationException("The mission has no main camera.");
        float aspect = width / (float)height;
        var projection = camera.ProjectionMatrix(aspect);
        var frustum = Frustum.FromMatrix(camera.ViewProjection(aspect));
        float pixelsPerUnit = MathF.Abs(projection.M22) * height * 0.5f;
        var eye = camera.Transform.Position;
        var keys = new HashSet<(Mesh, Material?)>();
        int soldiers = 0, far = 0, triangles = 0, pieces = 0;
        var bands = new int[5]; // within 5, 10, 25, 50 m, and beyond
        foreach (var rig in GameObject.FindObjectsOfType<SoldierRig>())
        {
            if (!rig.IsActiveAndEnabled) continue;
            bool seen = false;
            foreach (var r in rig.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsDrawable || !frustum.Intersects(r.WorldBounds)) continue;
                if (LodSwitch.WorldFor(r, eye, pixelsPerUnit, perspective: true, out var mesh) is not { } world) continue;
                float d = LightTable.DistanceSquared(r.WorldBounds, eye);
                var drawn = mesh.ForScale(world, d > 1e-4f ? pixelsPerUnit / MathF.Sqrt(d) : float.MaxValue);
                triangles += drawn.TriangleCount;
                pieces++;
                keys.Add((drawn, r.Material));
                seen = true;
            }
            if (!seen) continue;
            soldiers++;
            float distance = Vector3.Distance(eye, rig.Transform.Position);
            bands[distance < 5f ? 0 : distance < 10f ? 1 : distance < 25f ? 2 : distance < 50f ? 3 : 4]++;
            if (rig.Lod?.IsCoarse(eye, pixelsPerUnit, perspective: true) == true) far++;
        }
        return new CrowdCount(soldiers, far, triangles, pieces, keys.Count, string.Join('/', bands));
    }

    public override string ToString() =>
        $"{Soldiers} soldiers in view ({Far} far; {Distances} within 5/10/25/50 m/beyond): {Triangles} triangles, {Pieces} pieces, {Batches} mesh-material pairs";
}
