using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>The per-camera steps every renderer shares, GPU or not.</summary>
internal static class CameraPass
{
    /// <summary>
    /// Runs <c>OnPostRender</c> of the started, enabled behaviours on the camera's object, in creation order,
    /// and returns the immediate-drawing commands they recorded. A hook that throws is logged; the rest run.
    /// </summary>
    public static ImmediateCommand[] RunPostRender(Runtime rt, Camera camera)
    {
        var components = camera.GameObject.Components;
        Behaviour[]? hooks = null;
        int n = 0;
        foreach (var c in components)
            if (c is Behaviour b && (b.Hooks & BehaviourHooks.PostRender) != 0)
                (hooks ??= new Behaviour[components.Count])[n++] = b;
        for (int i = 0; i < n; i++)
        {
            var b = hooks![i];
            if (b.State != Lifecycle.Started || !b.IsActiveAndEnabled || b.GameObject.DestroyQueued) continue;
            try { b.OnPostRender(); }
            catch (Exception e) { rt.Objects.LogException(b, "OnPostRender", e); }
        }
        return rt.Render.Immediate.Take();
    }
}
