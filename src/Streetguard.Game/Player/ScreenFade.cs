using System.Collections;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using EngineColor = Streetguard.Engine.Mathx.Color;

namespace Streetguard.Game.Player;

/// <summary>
/// A full-screen colour over a camera's picture whose opacity fades in or out. The enabled component is the class's
/// <see cref="Instance"/>; the static operations act on it and do nothing without one. Each concrete class
/// (<see cref="CameraFade1"/>, <see cref="CameraFade2"/>) has an instance of its own, so two fades run independently.
/// A new fade stops the running one, whose callback then never runs. Fades count scaled time.
/// </summary>
public abstract class ScreenFade<TSelf> : Behaviour where TSelf : ScreenFade<TSelf>
{
    public static TSelf? Instance;

    /// <summary>The overlay colour; its alpha always equals <see cref="alpha"/>.</summary>
    public EngineColor color = new(0f, 0f, 0f, 0f);

    public float alpha;
    public Material? material;
    public int materialColorID;

    /// <summary>The instance's colour, or clear black without one. Writing keeps the current opacity.</summary>
    public static EngineColor Color
    {
        get => Instance != null ? Instance.color : new EngineColor(0f, 0f, 0f, 0f);
        set => Instance?.WriteColor(value);
    }

    /// <summary>The instance's opacity, or 0 without one.</summary>
    public static float Alpha
    {
        get => Instance != null ? Instance.alpha : 0f;
        set
        {
            var i = Instance;
            if (i == null || value == i.alpha) return;
            i.alpha = value;
            i.color = i.color with { A = value };
            i.material?.SetColor(i.materialColorID, i.color);
        }
    }

    /// <summary>Fades to clear over <paramref name="duration"/> seconds.</summary>
    public static void In(float duration, bool restart = false, bool fixedDuration = false) => Start(null, duration, restart, fixedDuration, toOpaque: false);

    /// <summary>Fades to clear, then runs <paramref name="Callback"/>.</summary>
    public static void In(Action? Callback, float duration, bool restart = false, bool fixedDuration = false) => Start(Callback, duration, restart, fixedDuration, toOpaque: false);

    /// <summary>Fades to opaque over <paramref name="duration"/> seconds.</summary>
    public static void Out(float duration, bool restart = false, bool fixedDuration = false) => Start(null, duration, restart, fixedDuration, toOpaque: true);

    /// <summary>Fades to opaque, then runs <paramref name="Callback"/>.</summary>
    public static void Out(Action? Callback, float duration, bool restart = false, bool fixedDuration = false) => Start(Callback, duration, restart, fixedDuration, toOpaque: true);

    /// <summary>The colour write for this component: the opacity stays, red, green and blue are taken.</summary>
    private void WriteColor(EngineColor value)
    {
        color = new EngineColor(value.R, value.G, value.B, alpha);
        material?.SetColor(materialColorID, color);
    }

    private static void Start(Action? callback, float duration, bool restart, bool fixedDuration, bool toOpaque)
    {
        var i = Instance;
        if (i == null) return;
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
        {
            Log.Warn($"{typeof(TSelf).Name}: fade duration {duration} is not a usable time; the fade ends at once.");
            duration = 0f;
        }
        i.StopAllSequences();
        i.StartSequence(toOpaque ? i.FadeOut(duration, restart, fixedDuration, callback) : i.FadeIn(duration, restart, fixedDuration, callback));
    }

    private IEnumerator FadeIn(float d, bool restart, bool fixedDuration, Action? callback)
    {
        if (restart) Alpha = 1f;
        else if (fixedDuration) d /= Alpha;
        float i = Alpha;
        while (i - Time.Delta / d > 0f)
        {
            Alpha = i;
            yield return null;
            i -= Time.Delta / d;
        }
        Alpha = 0f;
        callback?.Invoke();
    }

    private IEnumerator FadeOut(float d, bool restart, bool fixedDuration, Action? callback)
    {
        if (restart) Alpha = 0f;
        else if (fixedDuration) d /= 1f - Alpha;
        float i = Alpha;
        while (i + Time.Delta / d < 1f)
        {
            Alpha = i;
            yield return null;
            i += Time.Delta / d;
        }
        Alpha = 1f;
        callback?.Invoke();
    }

    protected override void OnEnable()
    {
        if (material == null)
        {
            materialColorID = Material.PropertyToId("_Color");
            material = Material.PlainColor(color);
            material.Name = typeof(TSelf).Name;
            material.SetInt("_Cull", 0);
            material.SetInt("_ZWrite", 0);
            material.SetInt("_ZTest", 8);
            WriteColor(color);
            material.SetColor(materialColorID, color);
        }
        Instance = (TSelf)this;
    }

    protected override void OnDisable()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnPostRender()
    {
        if (material == null) return;
        ImmediateDraw.PushMatrix();
        ImmediateDraw.LoadOrtho();
        material.SetPass(0);
        ImmediateDraw.Begin(PrimitiveMode.Quads);
        ImmediateDraw.Vertex3(0f, 0f, 0f);
        ImmediateDraw.Vertex3(1f, 0f, 0f);
        ImmediateDraw.Vertex3(1f, 1f, 0f);
        ImmediateDraw.Vertex3(0f, 1f, 0f);
        ImmediateDraw.End();
        ImmediateDraw.PopMatrix();
    }
}
