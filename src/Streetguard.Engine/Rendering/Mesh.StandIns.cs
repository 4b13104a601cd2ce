namespace Streetguard.Engine.Rendering;

// Stand-ins for meshes made outside the engine, chosen by the same rule as the built-in round shapes' (a stand-in is
// drawn only while its outline stays within the tolerance at the mesh's screen radius).
public sealed partial class Mesh
{
    /// <summary>
    /// Gives this mesh cheaper stand-ins, each drawn while the mesh's screen radius (<see cref="RoundRadius"/>, in
    /// pixels) is at most its <c>MaxRadius</c>; the cheapest that fits wins. <paramref name="roundInY"/> counts the
    /// y scale in that radius too (a mesh curved along y, or one whose stand-ins stray along it). Call it once, while
    /// making the mesh, before it is drawn.
    /// </summary>
    /// <exception cref="InvalidOperationException">The mesh has stand-ins already.</exception>
    /// <exception cref="ArgumentException">A stand-in is this mesh itself, or a radius is not a positive number.</exception>
    public Mesh WithStandIns(bool roundInY, params (Mesh Mesh, float MaxRadius)[] standIns)
    {
        ArgumentNullException.ThrowIfNull(standIns);
        if (lods != null) throw new InvalidOperationException($"Mesh '{Name}' has stand-ins already.");
        foreach (var (mesh, max) in standIns)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            if (mesh == this) throw new ArgumentException($"Mesh '{Name}' cannot stand in for itself.", nameof(standIns));
            if (!(max > 0f) || !float.IsFinite(max)) throw new ArgumentException($"Stand-in '{mesh.Name}' has radius {max}.", nameof(standIns));
        }
        lods = standIns.OrderBy(s => s.MaxRadius).Select(s => (s.Mesh, s.MaxRadius)).ToArray();
        this.roundInY = roundInY;
        return this;
    }
}
