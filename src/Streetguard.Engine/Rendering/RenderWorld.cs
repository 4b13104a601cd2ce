using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The rendering state of one runtime: settings, the scene's cameras, lights, renderers and terrains (each
/// registers itself when it wakes and leaves when destroyed), transient effects, debug shapes and the
/// immediate-draw commands recorded after a camera renders. Nothing here touches the GPU.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Terrain> terrains = new();
    private readonly List<ContactShadow> contactShadows = new();

    internal RenderWorld(Runtime runtime)
    {
        Effects = new EffectList(runtime);
        Marks = new ImpactMarks(runtime);
        Debug = new DebugLayer(runtime);
        Immediate = new ImmediateBuffer(runtime);
        Screenshots = new ScreenshotRequests(runtime);
        runtime.Scenes.SceneUnloading += _ =>
        {
            Effects.Clear();
            Marks.Clear();
            Debug.Clear();
        };
        runtime.Scenes.SceneLoaded += _ => Settings.OnSceneLoaded();
    }

    public RenderSettings Settings { get; } = new();
    public EffectList Effects { get; }

    /// <summary>Bullet marks on walls, ground and props (a fixed pool, emptied with the scene).</summary>
    public ImpactMarks Marks { get; }
    public DebugLayer Debug { get; }
    public ImmediateBuffer Immediate { get; }

    private bool prewarmRequested;

    /// <summary>
    /// Asks the window host to make the scene's textures, meshes and shaders ready before the next frame, as it does
    /// after a scene's build: for scenery added later (a backdrop built over a few frames). A headless host has nothing to prepare.
    /// </summary>
    public void RequestPrewarm() => prewarmRequested = true;

    /// <summary>Whether a prewarm was asked for since the last call (the host's side of <see cref="RequestPrewarm"/>).</summary>
    public bool TakePrewarmRequest()
    {
        bool asked = prewarmRequested;
        prewarmRequested = false;
        return asked;
    }

    /// <summary>Screenshots waiting for the frame being run to be drawn.</summary>
    public ScreenshotRequests Screenshots { get; }

    /// <summary>Saves the frame being run as a PNG at <paramref name="path"/> once it is drawn (see <see cref="ScreenshotRequests.Request"/>).</summary>
    public void RequestScreenshot(string path, Action<ScreenshotResult>? done = null) => Screenshots.Request(path, done);

    /// <summary>Every woken camera, enabled or not, in wake order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Terrain> Terrains => terrains;

    /// <summary>Every woken contact shadow, in wake order.</summary>
    public IReadOnlyList<ContactShadow> ContactShadows => contactShadows;

    /// <summary>Bumped whenever a renderer joins or leaves, or a static one changes (lets the renderer keep its batches).</summary>
    public int RendererVersion { get; private set; }

    /// <summary>Enabled cameras in draw order: ascending depth, ties in creation order.</summary>
    public List<Camera> CamerasInDrawOrder() => CamerasInDrawOrder(new List<Camera>());

    /// <summary>Fills <paramref name="list"/> (cleared first) with the enabled cameras in draw order, and returns it.</summary>
    public List<Camera> CamerasInDrawOrder(List<Camera> list)
    {
        list.Clear();
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled) list.Add(c);
        list.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.CreationIndex.CompareTo(b.CreationIndex));
        return list;
    }

    /// <summary>The first enabled directional light (creation order), or null.</summary>
    public Light? Sun()
    {
        Light? best = null;
        foreach (var l in lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled && (best == null || l.CreationIndex < best.CreationIndex))
                best = l;
        return best;
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Terrain t) => terrains.Add(t);
    internal void Remove(Terrain t) => terrains.Remove(t);
    internal void Add(ContactShadow s) => contactShadows.Add(s);
    internal void Remove(ContactShadow s) => contactShadows.Remove(s);

    internal void Add(MeshRenderer r)
    {
        renderers.Add(r);
        RendererVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (renderers.Remove(r)) RendererVersion++;
    }

    internal void MarkRenderersChanged() => RendererVersion++;
}
