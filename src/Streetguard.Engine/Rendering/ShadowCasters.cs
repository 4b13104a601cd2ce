using System.Runtime.CompilerServices;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Which shadow casters go into the renderer's static shadow map (drawn once, kept while nothing in it changes) and
/// which are drawn into the shadow map every frame. Static: renderers marked <see cref="MeshRenderer.IsStatic"/>
/// without a level-of-detail switch (the city's buildings, ground details and props). Everything else — figures,
/// what they carry, rag-dolls, pick-ups, anything a behaviour moves — is dynamic.
/// </summary>
public static class ShadowCasters
{
    /// <summary>Whether <paramref name="r"/> casts a shadow at all (drawable, opaque, lit).</summary>
    public static bool Casts(MeshRenderer r)
    {
        if (!r.CastShadows || !r.IsDrawable) return false;
        var m = r.Material;
        return m == null || (!m.Transparent && !m.Unlit);
    }

    /// <summary>Whether a caster belongs to the static map: scenery that does not move and has one shape at every distance.</summary>
    public static bool IsStatic(MeshRenderer r) => r.IsStatic && r.Lod == null;

    /// <summary>
    /// A fingerprint of the static casters as they stand now: which renderers (identity, mesh, two-sidedness) and
    /// where (their world matrices). It changes when a static caster is added, removed, hidden, moved, turned,
    /// reshaped or destroyed, so the static map is drawn again; moving casters leave it alone.
    /// </summary>
    public static long StaticSignature(IReadOnlyList<MeshRenderer> renderers)
    {
        ulong h = 14695981039346656037UL;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++) // by index: the interface's enumerator would be boxed every frame
        {
            var r = renderers[i];
            if (!IsStatic(r) || !Casts(r)) continue;
            n++;
            h = Mix(h, (uint)RuntimeHelpers.GetHashCode(r));
            var m = r.Transform.LocalToWorld;
            h = Mix(h, m.M11); h = Mix(h, m.M12); h = Mix(h, m.M13);
            h = Mix(h, m.M21); h = Mix(h, m.M22); h = Mix(h, m.M23);
            h = Mix(h, m.M31); h = Mix(h, m.M32); h = Mix(h, m.M33);
            h = Mix(h, m.M41); h = Mix(h, m.M42); h = Mix(h, m.M43);
            h = Mix(h, (uint)RuntimeHelpers.GetHashCode(r.Mesh!));
            h = Mix(h, r.Material is { DoubleSided: true } ? 1u : 0u);
        }
        return (long)Mix(h, (uint)n);
    }

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, uint v)
    {
        h ^= v;
        h *= 1099511628211UL;
        return h ^ (h >> 29);
    }
}
