/*
 * Answers queries by scanning the registry's object list from the front, with no index by name,
 * tag or type. The name, tag and type searches skip inactive objects and those queued for
 * destruction; the scene query filters on neither.
 */
namespace Streetguard.Engine.Core;

// Lookups: active objects only, in creation order.
public sealed partial class ObjectRegistry
{
    internal GameObject? Find(string name)
    {
        // Among duplicate names the earliest in the list wins, so a tree moved to the end by
        // ActivateAsBuilt loses ties.
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.Name == name) return o;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.Tag == tag) return o;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.DestroyQueued) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.DestroyQueued) continue;
            // Tests every component, so one object can contribute several matches.
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    internal IEnumerable<GameObject> ObjectsOfScene(Scene? scene)
    {
        // The copy, made when enumeration starts, lets callers destroy objects inside their loop;
        // a null scene matches objects detached by KeepAcrossLoads.
        foreach (var o in objects.ToArray())
            if (o.Scene == scene) yield return o;
    }
}
