using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Content.Viewer;

/// <summary>
/// The viewer's camera when nobody flies it: it stands at eye height in one named area after another, looking down
/// one of its streets and turning slowly, so a window (or the smoke run) sees the city without any input.
/// </summary>
public sealed class CityTour : Behaviour
{
    private int index = -1;
    private float shownAt;

    public IReadOnlyList<CityArea> Areas { get; set; } = Array.Empty<CityArea>();

    /// <summary>Seconds spent in each area.</summary>
    public float Dwell { get; set; } = 6f;

    public float EyeHeight { get; set; } = 1.7f;

    /// <summary>The area on view.</summary>
    public CityArea? Current => index >= 0 && index < Areas.Count ? Areas[index] : null;

    /// <summary>Jumps to the next area now.</summary>
    public void Next()
    {
        if (Areas.Count == 0) return;
        index = (index + 1) % Areas.Count;
        shownAt = Time.UnscaledNow;
    }

    protected override void OnStart() => Next();

    protected override void OnUpdate()
    {
        var area = Current;
        if (area == null) return;
        float t = Time.UnscaledNow - shownAt;
        if (t > Dwell) { Next(); return; }
        // Stand 18 m down one of the area's streets (its middle is kept clear) and look back across the crossing.
        int arm = index % 4;
        float heading = arm * 90f;
        var forward = Vector3.Transform(Vector3.UnitZ, Angles.Euler(0f, heading, 0f));
        Transform.Position = area.Center - forward * 18f + new Vector3(0f, EyeHeight, 0f);
        Transform.Rotation = Angles.Euler(-3f, heading + 20f + 14f * MathF.Sin(t * 0.35f), 0f);
    }
}
