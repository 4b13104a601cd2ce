using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Engine.Tests.UI;

/// <summary>
/// Small UI builders. Headless, the window size is unknown, so the UI lays out at 1280 × 720 and one canvas
/// unit is one pixel: positions given here are screen pixels, y down.
/// </summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An image at (x, y) with size (w, h) from the parent's top-left corner.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        RectTransform.Of(go).Place(AnchorPreset.TopLeft, new Vector2(x, y), new Vector2(w, h));
        return go.AddComponent<Image>();
    }

    /// <summary>A control of type <typeparamref name="T"/> on a box (the box is its raycast target).</summary>
    public static T Control<T>(Transform parent, string name, float x, float y, float w, float h) where T : UiControl, new() =>
        Box(parent, name, x, y, w, h).GameObject.AddComponent<T>();

    public static Vector2 Centre(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
}
