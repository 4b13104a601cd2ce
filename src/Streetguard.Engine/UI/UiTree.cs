using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>One visible UI object after layout, in draw order.</summary>
internal struct UiNode
{
    public GameObject Object;
    /// <summary>The rectangle in its layout space (canvas units).</summary>
    public UiRect Rect;
    public Matrix3x2 ToScreen;
    public Matrix3x2 FromScreen;
    public bool Invertible;
    /// <summary>Screen-space clip from masks above (valid when <see cref="Clipped"/>).</summary>
    public UiRect Clip;
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;
    /// <summary>Product of the tints of the controls on this object and above it, alpha included.</summary>
    public Color Tint;
    /// <summary>Pixels per canvas unit of the root canvas.</summary>
    public float CanvasScale;
    /// <summary>Under a <see cref="UiLive"/> marker: drawn every frame, outside the renderer's cached layers.</summary>
    public bool Live;
    /// <summary>Which part of its canvas the node belongs to: the canvas itself or one of its children's subtrees.</summary>
    public int Group;
}

/// <summary>
/// The visible UI laid out for one window size: root canvases by sort order (ties by creation), each subtree
/// depth-first in child order, skipping inactive objects. Drawing walks it forwards; hit testing backwards.
/// </summary>
internal sealed class UiTree
{
    public readonly List<UiNode> Nodes = new();
    public readonly List<UiControl> Controls = new();
    public readonly List<TouchPad> TouchPads = new();
    private readonly List<Canvas> roots = new();
    private int groups;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void Build(IReadOnlyList<Canvas> canvases, int screenWidth, int screenHeight)
    {
        Nodes.Clear();
        Controls.Clear();
        TouchPads.Clear();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && !c.GameObject.DestroyQueued && c.IsRoot) roots.Add(c);
        }
        groups = 0;
        roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        foreach (var c in roots)
        {
            c.RootLayout(screenWidth, screenHeight, out var rect, out var m);
            float scale = c.ScaleFactor(screenWidth, screenHeight);
            Visit(c.Transform, rect, m, default, false, 1f, true, true, Color.White, scale, isRoot: true, live: false, group: ++groups);
        }
    }

    private void Visit(Transform t, UiRect parentRect, Matrix3x2 parentM, UiRect clip, bool clipped, float alpha,
        bool blocks, bool interactable, Color tint, float scale, bool isRoot, bool live, int group)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.DestroyQueued) return;
        UiRect rect = parentRect;
        Matrix3x2 m = parentM;
        bool isMask = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot:
                    rt.Layout(parentRect, parentM, out rect, out m);
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    interactable &= g.Interactable;
                    break;
                case RectMask mask when mask.IsActiveAndEnabled:
                    isMask = true;
                    break;
                case UiLive:
                    live = true;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiControl control || control.IsDestroyed) continue;
            control.GroupInteractable = interactable;
            if (!control.IsActiveAndEnabled) continue;
            Controls.Add(control);
            if (control is TouchPad pad) TouchPads.Add(pad);
            var ct = control.CurrentTint;
            tint = new Color(tint.R * ct.R, tint.G * ct.G, tint.B * ct.B, tint.A * ct.A);
        }
        bool invertible = Matrix3x2.Invert(m, out var inv);
        Nodes.Add(new UiNode
        {
            Object = obj, Rect = rect, ToScreen = m, FromScreen = inv, Invertible = invertible, Clip = clip, Clipped = clipped,
            Alpha = alpha, BlocksRaycasts = blocks, Tint = tint with { A = tint.A * alpha }, CanvasScale = scale, Live = live, Group = group,
        });
        if (isMask)
        {
            var bounds = rect.Transformed(m);
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), rect, m, clip, clipped, alpha, blocks, interactable, tint, scale, isRoot: false, live, isRoot ? ++groups : group);
    }

    /// <summary>The topmost raycast-target graphic under <paramref name="screen"/>, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screen)
    {
        for (int i = Nodes.Count - 1; i >= 0; i--)
        {
            var n = Nodes[i];
            if (!n.BlocksRaycasts || !n.Invertible) continue;
            if (n.Clipped && !n.Clip.Contains(screen)) continue;
            var local = Vector2.Transform(screen, n.FromScreen);
            var comps = n.Object.Components;
            for (int k = comps.Count - 1; k >= 0; k--)
                if (comps[k] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitsShape(n.Rect, local))
                    return g;
        }
        return null;
    }

    /// <summary>The node of <paramref name="obj"/> in this tree, if it is visible.</summary>
    public bool TryGetNode(GameObject obj, out UiNode node)
    {
        foreach (var n in Nodes)
            if (n.Object == obj) { node = n; return true; }
        node = default;
        return false;
    }
}
