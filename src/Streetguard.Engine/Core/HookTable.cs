/*
 * Reflects over a behaviour type when its first instance is added, then caches the flags by which
 * the object registry picks instances for each frame phase.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Streetguard.Engine.Core;

/// <summary>Which per-frame hooks each behaviour type overrides, so empty hooks cost nothing per frame.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public static BehaviourHooks For(Type type) => cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var h = BehaviourHooks.None;
        if (Overrides(type, "OnUpdate")) h |= BehaviourHooks.Update;
        if (Overrides(type, "OnLateUpdate")) h |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "OnFixedUpdate")) h |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "OnPostRender")) h |= BehaviourHooks.PostRender;
        if (Overrides(type, "OnAppPause")) h |= BehaviourHooks.AppPause;
        // The three trigger hooks share one flag, so overriding OnTriggerExit alone sets Triggers.
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
            h |= BehaviourHooks.Triggers;
        return h;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // Reflection finds the most derived override, so one inherited from an intermediate base
        // class counts too; DeclaringType is Behaviour only when no class below it overrides the
        // hook.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
