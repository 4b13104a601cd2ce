using System.Collections.Concurrent;
using System.Numerics;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour times texture, lit by the sun, ambient and point lights unless
/// <see cref="Unlit"/>, plus emission; fogged with distance. Changes take effect on the next frame drawn.
/// A few named properties (<c>_Color</c>, <c>_EmissionColor</c>, <c>_Cull</c>, <c>_ZWrite</c>, <c>_ZTest</c>)
/// map onto the typed ones for code that sets materials by property name.
/// </summary>
public sealed class Material
{
    private static readonly ConcurrentDictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static int lastPropertyId;
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Color> colors = new();

    public Material() { }

    public Material(Color color) => Color = color;

    public Material(Color color, string textureName) : this(color) => TextureName = textureName;

    public string Name { get; set; } = "Material";

    /// <summary>Base colour (multiplies the texture); its alpha is the opacity when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>The texture by <see cref="TextureLibrary"/> name; null clears it.</summary>
    public string? TextureName
    {
        get => Texture?.Name;
        set => Texture = value == null ? null : TextureLibrary.Get(value);
    }

    /// <summary>Texture repeats per unit of the UV source: per mesh UV, or per metre with <see cref="UvMode.World"/>.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }
    public UvMode UvMode { get; set; } = UvMode.Mesh;

    /// <summary>Light the surface gives off regardless of lighting (not fogged away as quickly).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Multiplies <see cref="Emission"/> when set (lit windows of a night facade).</summary>
    public Texture? EmissionTexture { get; set; }

    /// <summary>Colour and texture only: no lighting (screen fades, signs, sky props).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by alpha and drawn after the opaque surfaces, farthest first, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces are drawn (no culling).</summary>
    public bool DoubleSided { get; set; }

    public bool DepthWrite { get; set; } = true;
    public DepthTest DepthTest { get; set; } = DepthTest.LessEqual;

    /// <summary>
    /// Up to four tints that static copies of this material pick from by their position (each also varies in
    /// brightness by about ±12 %), so a street of boxes sharing it is not one flat colour. Null or empty: brightness
    /// variation only. Applies to instanced (batched static) drawing.
    /// </summary>
    public Color[]? InstanceTints { get; set; }

    /// <summary>With <see cref="UvMode.Facade"/>: the colour of the top face instead of the texture (black = texture).</summary>
    public Color RoofColor { get; set; } = Color.Black;

    /// <summary>
    /// How much of the scene's silhouette light (<see cref="RenderSettings.RimLight"/>) the surface takes: figures set it
    /// so they keep their outline in a dark street. 0 (the default) for none.
    /// </summary>
    public float Rim { get; set; }

    /// <summary>Multiplies <see cref="Emission"/> and the emission texture.</summary>
    public float EmissionStrength { get; set; } = 1f;

    /// <summary>
    /// Windows per texture tile (bays, storeys) of an emission texture: when x &gt; 0 each window is lit or dark by a hash
    /// of its cell, with <see cref="WindowLitChance"/> of them lit, so repeated tiles do not light the same windows.
    /// </summary>
    public System.Numerics.Vector2 WindowCells { get; set; }

    public float WindowLitChance { get; set; } = 0.4f;

    /// <summary>A material of one colour for immediate drawing: unlit, no culling, no depth write, depth test always.</summary>
    public static Material PlainColor(Color color) => new(color)
    {
        Name = "PlainColor",
        Unlit = true,
        DoubleSided = true,
        DepthWrite = false,
        DepthTest = DepthTest.Always,
        Transparent = true,
    };

    /// <summary>A stable number for a property name, for the by-id setters.</summary>
    public static int PropertyToId(string name) => propertyIds.GetOrAdd(name ?? "", static _ => Interlocked.Increment(ref lastPropertyId));

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        if (id == PropertyToId("_Color")) Color = value;
        else if (id == PropertyToId("_EmissionColor")) Emission = value;
        else colors[id] = value;
    }

    public Color GetColor(string name)
    {
        int id = PropertyToId(name);
        if (id == PropertyToId("_Color")) return Color;
        if (id == PropertyToId("_EmissionColor")) return Emission;
        return colors.TryGetValue(id, out var c) ? c : Color.Black;
    }

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_Cull": DoubleSided = value == 0; break;
            case "_ZWrite": DepthWrite = value != 0; break;
            case "_ZTest": DepthTest = value >= 8 ? DepthTest.Always : DepthTest.LessEqual; break;
            default: floats[PropertyToId(name)] = value; break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        "_Cull" => DoubleSided ? 0 : 2,
        "_ZWrite" => DepthWrite ? 1 : 0,
        "_ZTest" => DepthTest == DepthTest.Always ? 8 : 4,
        _ => floats.TryGetValue(PropertyToId(name), out var f) ? f : 0f,
    };

    /// <summary>Makes this the material of the following <see cref="ImmediateDraw"/> primitives (there is one pass).</summary>
    public bool SetPass(int pass = 0)
    {
        if (pass != 0) return false;
        ImmediateDraw.SetMaterial(this);
        return true;
    }

    public Material Clone()
    {
        var copy = new Material
        {
            Name = Name, Color = Color, Texture = Texture, Tiling = Tiling, Offset = Offset, UvMode = UvMode,
            Emission = Emission, EmissionTexture = EmissionTexture, Unlit = Unlit, Transparent = Transparent,
            DoubleSided = DoubleSided, DepthWrite = DepthWrite, DepthTest = DepthTest, InstanceTints = (Color[]?)InstanceTints?.Clone(),
            RoofColor = RoofColor, EmissionStrength = EmissionStrength, WindowCells = WindowCells, WindowLitChance = WindowLitChance,
            Rim = Rim,
        };
        foreach (var (k, v) in floats) copy.floats[k] = v;
        foreach (var (k, v) in colors) copy.colors[k] = v;
        return copy;
    }

    public override string ToString() => Name;
}
