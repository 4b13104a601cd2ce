using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// A light source. A directional light shines along its transform's forward axis; a point light from its
/// position. The lit shader takes one sun and the eight point lights nearest the camera.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; negative values count as 0.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Off: the light still shines but casts no shadow.</summary>
    public bool CastShadows { get; set; } = true;

    public bool Enabled { get; set; } = true;
    public override bool IsEnabledSelf => Enabled;

    protected internal override void OnCreate() => GameObject.Runtime.Render.Add(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Render.Remove(this);
}
