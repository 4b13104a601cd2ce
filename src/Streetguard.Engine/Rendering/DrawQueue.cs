using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Collects one pass's opaque draws into batches that one instanced call can draw: same mesh, same material, same
/// lights and the same tint rule (scenery varies per copy, moving objects do not). Batches come out nearest first
/// (by their nearest copy) and each batch's copies nearest first, so the depth test rejects hidden fragments before
/// they are shaded. Batch objects and their lists are kept between passes, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawQueue
{
    /// <summary>
    /// What decides whether two draws can share one instanced call: mesh, material, the tint rule, and how many lights
    /// the shader variant evaluates (<see cref="Shaders.LitShaderSource.PointLightSlots"/> of the most any copy has).
    /// </summary>
    public readonly record struct Key(Mesh Mesh, Material Material, int LightSlots, bool Variation, bool OneByOne);

    /// <summary>One copy: its world matrix, squared distance from the eye, and the table entries of its lights.</summary>
    public readonly record struct Item(Matrix4x4 World, float Distance, Vector4 LightsA, Vector4 LightsB);

    public sealed class Batch
    {
        public Batch(Key key) => Key = key;

        public Key Key { get; internal set; }
        public readonly List<Item> Items = new();
        public float Nearest = float.MaxValue;
        public int LastPass = -1;
    }

    /// <summary>Passes a batch may sit unused before it is forgotten.</summary>
    private const int KeepUnused = 120;

    /// <summary>Forgotten batches kept for reuse.</summary>
    private const int MaxSpare = 256;

    private readonly Dictionary<Key, Batch> batches = new();
    private readonly List<Batch> active = new();
    private readonly List<Key> stale = new();
    private readonly Stack<Batch> spare = new();
    private int pass;

    /// <summary>This pass's batches, nearest first after <see cref="Sort"/>.</summary>
    public IReadOnlyList<Batch> Active => active;

    /// <summary>Every batch kept, used this pass or not.</summary>
    public int Kept => batches.Count;

    /// <summary>Starts a pass; batches unused for a while are dropped.</summary>
    public void Begin()
    {
        pass++;
        active.Clear();
        if (pass % KeepUnused == 0)
        {
            stale.Clear();
            foreach (var (k, b) in batches)
                if (pass - b.LastPass > KeepUnused) stale.Add(k);
            // Forgotten batches are kept for new keys: the crowd moving between lamps keeps making and dropping keys.
            foreach (var k in stale)
            {
                if (!batches.Remove(k, out var gone) || spare.Count >= MaxSpare) continue;
                gone.Key = default; // holds on to no mesh or material while it waits
                gone.Items.Clear();
                spare.Push(gone);
            }
        }
    }

    public void Add(in Key key, in Item item)
    {
        if (!batches.TryGetValue(key, out var b))
        {
            if (spare.TryPop(out b)) b.Key = key;
            else b = new Batch(key);
            batches[key] = b;
        }
        if (b.LastPass != pass)
        {
            b.LastPass = pass;
            b.Items.Clear();
            b.Nearest = float.MaxValue;
            active.Add(b);
        }
        b.Items.Add(item);
        if (item.Distance < b.Nearest) b.Nearest = item.Distance;
    }

    /// <summary>Orders the batches and their copies nearest first.</summary>
    public void Sort()
    {
        foreach (var b in active)
            if (b.Items.Count > 1) b.Items.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        active.Sort(static (x, y) => x.Nearest.CompareTo(y.Nearest));
    }
}
