using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;

namespace Streetguard.Engine.UI;

/// <summary>
/// Routes pointers to the UI, one per runtime. In the input phase of each frame (after the devices are
/// polled) it reads the mouse (unless the cursor is captured) and every touch, turns changes into
/// down / move / up events, and sends each to the control under the topmost raycast target: canvases by sort
/// order, then hierarchy order, later on top. A click is a press and a release over the same interactive
/// control. Several pointers work at once (move with one, fire with another). After the events, touch pads
/// publish the frame's movement and control tints fade. Test helpers inject pointers directly and route them
/// at once, headless.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>The pointer id of the mouse; touches use their own ids (0 and up).</summary>
    public const int MousePointerId = -1;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<int> finished = new();
    private readonly HashSet<int> seenTouches = new();
    private readonly UiTree tree = new();
    private bool treeDirty = true;
    private long routedFrame = -1;

    private sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public Vector2 PressPosition;
        public bool Down;
        public bool Injected;
        /// <summary>The dialog serial when the pointer last moved: a dialog opened since then gives it no hover.</summary>
        public long MovedAt;
        public UiControl? Pressed;
        public UiControl? Hover;
    }

    /// <summary>Made by its runtime, which owns it (see <see cref="Runtime.EventSystem"/>).</summary>
    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The event system of <paramref name="runtime"/>.</summary>
    public static EventSystem For(Runtime runtime) => runtime.EventSystem;

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem Current => For(Runtime.Current);

    /// <summary>Played for a button click when the button has no sound of its own.</summary>
    public Action<Button>? DefaultClickSound { get; set; }

    /// <summary>Enabled canvases, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The window size the UI is laid out for (1280 × 720 when unknown).</summary>
    public (int Width, int Height) ScreenSize => UiScreen.SizeOf(runtime);

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        treeDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        treeDirty = true;
    }

    /// <summary>
    /// The frame's routing: pointers, then the dialog keys, then touch pads and control tints. The frame loop
    /// calls it in the input phase, after the devices are polled; a second call in the same frame does nothing.
    /// </summary>
    public void Route()
    {
        if (routedFrame == runtime.Input.FrameIndex) return;
        routedFrame = runtime.Input.FrameIndex;
        treeDirty = true;
        if (canvases.Count == 0 && pointers.Count == 0) return;
        var input = runtime.Input;

        DropStalePresses();
        DropIdleInjected();

        if (!input.CursorLocked) SyncDevicePointer(MousePointerId, input.MousePosition, input.GetMouseButton(MouseButton.Left), isMouse: true);
        else if (pointers.TryGetValue(MousePointerId, out var m) && m.Down) Lift(m, m.Position, cancelled: true);

        seenTouches.Clear();
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            seenTouches.Add(t.Id);
            SyncDevicePointer(t.Id, t.Position, true, isMouse: false);
        }
        foreach (var p in pointers.Values)
            if (!p.Injected && p.Id != MousePointerId && !seenTouches.Contains(p.Id) && p.Down) Lift(p, p.Position, cancelled: false);
        RemoveFinished();
        RouteDialogKeys();

        var t2 = Tree();
        foreach (var pad in t2.TouchPads) pad.Publish();
        float dt = runtime.Clock.UnscaledDelta;
        foreach (var c in t2.Controls) c.AdvanceTint(dt);
    }

    /// <summary>
    /// Whether the pointer is over a raycast target of the UI, or holds a control, so the 3D view should
    /// ignore it. For the mouse with the cursor captured this is false.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId)
    {
        if (pointers.TryGetValue(pointerId, out var p))
        {
            if (p.Pressed != null) return true;
            if (IsCaptured(p)) return false;
            return Tree().RaycastGraphic(p.Position) != null;
        }
        if (pointerId == MousePointerId && !runtime.Input.CursorLocked) return IsPointerOverUi(runtime.Input.MousePosition);
        foreach (var t in runtime.Input.Touches)
            if (t.Id == pointerId) return IsPointerOverUi(t.Position);
        return false;
    }

    /// <summary>Whether a point (screen pixels) is over a raycast target of the UI.</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Tree().RaycastGraphic(screenPosition) != null;

    /// <summary>The object of the topmost raycast target under a point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition) => Tree().RaycastGraphic(screenPosition)?.GameObject;

    /// <summary>The interactive control a pointer at this point would operate, or null (nothing there, or blocked).</summary>
    public UiControl? ControlAt(Vector2 screenPosition) => ControlFor(Tree().RaycastGraphic(screenPosition));

    /// <summary>Cancels every press on <paramref name="control"/> (it was disabled, hidden or made non-interactable).</summary>
    internal void CancelPresses(UiControl control)
    {
        foreach (var p in pointers.Values)
        {
            if (p.Pressed == control) Release(p, control, p.Position, cancelled: true);
            if (p.Hover == control)
            {
                p.Hover = null;
                control.HoverCount = Math.Max(0, control.HoverCount - 1);
            }
        }
        treeDirty = true;
    }

    // --- Routing ---

    private UiTree Tree()
    {
        var (w, h) = ScreenSize;
        if (treeDirty || tree.ScreenWidth != w || tree.ScreenHeight != h)
        {
            tree.Build(canvases, w, h);
            treeDirty = false;
        }
        return tree;
    }

    private static UiControl? ControlFor(Graphic? g)
    {
        if (g == null) return null;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiControl control && control.IsActiveAndEnabled)
                    return control.IsInteractive ? control : null;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void SyncDevicePointer(int id, Vector2 pos, bool down, bool isMouse)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            if (!down && !isMouse) return;
            p = new PointerState { Id = id, Position = pos };
            pointers[id] = p;
        }
        if (p.Injected) return;
        if (down && !p.Down) { Move(p, pos); Press(p, pos); }
        else if (!down && p.Down) { Move(p, pos); Lift(p, pos, cancelled: false); }
        else Move(p, pos);
    }

    private void Press(PointerState p, Vector2 pos)
    {
        p.Down = true;
        p.Position = pos;
        p.PressPosition = pos;
        var target = ControlAt(pos);
        p.Pressed = target;
        if (target == null) return;
        target.PressCount++;
        target.SnapTint();
        treeDirty = true;
        Dispatch(target, p, Vector2.Zero, static (c, e) => c.OnPointerDown(e));
    }

    private void Move(PointerState p, Vector2 pos)
    {
        var delta = pos - p.Position;
        p.Position = pos;
        if (delta != Vector2.Zero) p.MovedAt = modalSerial;
        if (delta != Vector2.Zero && p.Pressed != null && p.Down) Dispatch(p.Pressed, p, delta, static (c, e) => c.OnDrag(e));
        UpdateHover(p);
    }

    private void Lift(PointerState p, Vector2 pos, bool cancelled)
    {
        p.Position = pos;
        p.Down = false;
        var pressed = p.Pressed;
        if (pressed != null)
        {
            Release(p, pressed, pos, cancelled);
            if (!cancelled && pressed.IsInteractive && ControlAt(pos) == pressed)
            {
                lastClicked = pressed;
                Dispatch(pressed, p, Vector2.Zero, static (c, e) => c.OnPointerClick(e));
            }
        }
        UpdateHover(p);
        if (p.Id != MousePointerId || p.Injected) finished.Add(p.Id);
    }

    private void Release(PointerState p, UiControl control, Vector2 pos, bool cancelled)
    {
        p.Pressed = null;
        control.PressCount = Math.Max(0, control.PressCount - 1);
        treeDirty = true;
        var (w, h) = ScreenSize;
        var e = new PointerEvent(p.Id, pos, Vector2.Zero, p.PressPosition, w, h, cancelled);
        try { control.OnPointerUp(e); }
        catch (Exception ex) { runtime.Objects.LogException(control, "OnPointerUp", ex); }
    }

    private void UpdateHover(PointerState p)
    {
        bool hovers = IsMouseLike(p.Id) ? !runtime.Input.CursorLocked : p.Down;
        var now = hovers ? ControlAt(p.Position) : null;
        // A dialog that appeared under a resting pointer is not lit up by it until the pointer moves.
        if (now != null && ModalOf(now) is { } dialog && dialog.OpenedSerial > p.MovedAt) now = null;
        if (now == p.Hover) return;
        var old = p.Hover;
        p.Hover = now;
        if (old != null)
        {
            old.HoverCount = Math.Max(0, old.HoverCount - 1);
            Dispatch(old, p, Vector2.Zero, static (c, e) => c.OnPointerExit(e));
        }
        if (now != null)
        {
            now.HoverCount++;
            Dispatch(now, p, Vector2.Zero, static (c, e) => c.OnPointerEnter(e));
        }
    }

    private void Dispatch(UiControl control, PointerState p, Vector2 delta, Action<UiControl, PointerEvent> call)
    {
        var (w, h) = ScreenSize;
        var e = new PointerEvent(p.Id, p.Position, delta, p.PressPosition, w, h);
        try { call(control, e); }
        catch (Exception ex) { runtime.Objects.LogException(control, "pointer event", ex); }
    }

    /// <summary>Presses whose control stopped being interactive since the last frame are cancelled.</summary>
    private void DropStalePresses()
    {
        foreach (var p in pointers.Values)
            if (p.Pressed is { } c && (!c.IsInteractive || c.IsDestroyed)) Release(p, c, p.Position, cancelled: true);
    }

    /// <summary>Injected pointers that only hovered hand their id back to the devices.</summary>
    private void DropIdleInjected()
    {
        foreach (var p in pointers.Values)
            if (p.Injected && !p.Down)
            {
                if (p.Hover is { } h)
                {
                    p.Hover = null;
                    h.HoverCount = Math.Max(0, h.HoverCount - 1);
                    Dispatch(h, p, Vector2.Zero, static (c, e) => c.OnPointerExit(e));
                }
                finished.Add(p.Id);
            }
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        foreach (var id in finished)
            if (pointers.TryGetValue(id, out var p) && !p.Down) pointers.Remove(id);
        finished.Clear();
    }

    private UiControl? lastClicked;

    /// <summary>The mouse, and the test click that stands for it: both meet the pointer capture.</summary>
    private static bool IsMouseLike(int pointerId) => pointerId is MousePointerId or ClickPointerId;

    /// <summary>While the game holds the pointer for mouse look, the mouse operates no control.</summary>
    private bool IsCaptured(PointerState p) => IsMouseLike(p.Id) && runtime.Input.CursorLocked;
}
