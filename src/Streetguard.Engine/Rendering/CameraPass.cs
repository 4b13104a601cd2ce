using System.Buffers;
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
        RunHooks(rt, camera);
        return rt.Render.Immediate.Take();
    }

    /// <summary>As <see cref="RunPostRender(Runtime, Camera)"/>, with the commands put into <paramref name="into"/> (cleared first).</summary>
    public static void RunPostRender(Runtime rt, Camera camera, List<ImmediateCommand> into)
    {
        RunHooks(rt, camera);
        rt.Render.Immediate.TakeInto(into);
    }

    private static void RunHooks(Runtime rt, Camera camera)
    {
        var components = camera.GameObject.Components;
        Behaviour[]? hooks = null;
        int n = 0;
        // A snapshot, since a hook may add or remove components; pooled, since it is taken every frame.
        for (int i = 0; i < components.Count; i++) // by index: the interface's enumerator would be boxed
            if (components[i] is Behaviour b && (b.Hooks & BehaviourHooks.PostRender) != 0)
                (hooks ??= ArrayPool<Behaviour>.Shared.Rent(components.Count))[n++] = b;
        if (hooks == null) return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = hooks[i];
                if (b.State != Lifecycle.Started || !b.IsActiveAndEnabled || b.GameObject.DestroyQueued) continue;
                try { b.OnPostRender(); }
                catch (Exception e) { rt.Objects.LogException(b, "OnPostRender", e); }
            }
        }
        finally { ArrayPool<Behaviour>.Shared.Return(hooks, clearArray: true); }
    }
}
