/*
 * Samples the running game after a drawn frame and writes text lines about its UI and state to a
 * writer. Attach hooks Sample to the window's BeforePresent event; Sample drops calls that come
 * too soon, then reports the buttons at once and the state through a rate limit. Both reports
 * compare formatted text with what was last seen, so a change too small to alter the text prints
 * nothing. The lists and the chest cache are fields reused between samples, so calls to Sample
 * must not overlap.
 */
using System.Diagnostics;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.App.Walk;

/// <summary>
/// <c>--ui-report</c>: after each frame is drawn, prints the named interactive buttons and toggles on screen
/// whenever that set or a rectangle changes, and a state line whenever the state changes, at most
/// <see cref="StatesPerSecond"/> a second. It only reads: nothing in the game depends on it, and it takes no input.
/// </summary>
public sealed class UiReporter
{
    public const int StatesPerSecond = 5;

    /// <summary>The panels, dialogs and overlays the state line tells about, by object name.</summary>
    public static readonly string[] WatchedPanels =
    [
        "ConsentPopup", "settingPnl", "exitPnl", "DesktopSettings", "NoCashDialog", "UnlockedDialog", "loading",
        "objectivePanel", "BriefingBox", "pausePanel", "gFailPanel", "gCompletePanel", "RateDialog", "loadingPanel",
        "AdFullScreen", "AdCloseBtn",
    ];

    /// <summary>
    /// Least time between two looks at the game, about ten a second, however fast frames are drawn.
    /// </summary>
    private const double SampleSeconds = 0.1;

    private readonly Runtime rt;
    private readonly TextWriter output;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<string> buttons = new();
    /// <summary>
    /// The lines last printed, against which the next sample's buttons are compared.
    /// </summary>
    private readonly List<string> shownButtons = new();
    private readonly List<Canvas> roots = new();
    private readonly List<RayHit> hits = new();
    /// <summary>
    /// Chest transforms by enemy, so the deep search runs once for each. A null value means the
    /// search found none and is not repeated.
    /// </summary>
    private readonly Dictionary<AI, Transform?> chests = new();
    private string? lastState;
    /// <summary>
    /// The newest state not yet printed. A later change overwrites it, so states between two prints
    /// are dropped.
    /// </summary>
    private string? pendingState;
    /// <summary>
    /// Negative infinity lets the first sample through, whatever time it is given.
    /// </summary>
    private double lastSample = double.NegativeInfinity;
    private double lastStatePrinted = double.NegativeInfinity;

    public UiReporter(Runtime runtime, TextWriter output)
    {
        rt = runtime;
        this.output = output;
        // Drops cached enemies of the previous scene, which the dictionary would otherwise keep
        // referenced.
        rt.Scenes.SceneLoaded += _ => chests.Clear();
    }

    /// <summary>Reports after every drawn frame of the window.</summary>
    public static UiReporter Attach(WindowHost host, TextWriter output)
    {
        var reporter = new UiReporter(host.Runtime, output);
        host.BeforePresent += _ => reporter.Sample(reporter.clock.Elapsed.TotalSeconds);
        return reporter;
    }

    /// <summary>Looks at the game at <paramref name="now"/> (seconds of real time) and prints what changed.</summary>
    public void Sample(double now)
    {
        if (now - lastSample < SampleSeconds) return;
        lastSample = now;
        // The static lookups further down, such as GameObject.Find, are given no runtime, so this
        // one is made current first.
        rt.MakeCurrent();
        ReportButtons();
        string state = WalkReportFormat.StateLine(ReadState());
        if (state != lastState)
        {
            pendingState = state;
            lastState = state;
        }
        // Runs even when this sample saw no change, so a held-back state still comes out. A change
        // 0.1 s after a print waits until 0.2 s have passed.
        if (pendingState != null && now - lastStatePrinted >= 1.0 / StatesPerSecond)
        {
            output.WriteLine(pendingState);
            pendingState = null;
            lastStatePrinted = now;
        }
    }

    private void ReportButtons()
    {
        var (w, h) = EventSystem.For(rt).ScreenSize;
        buttons.Clear();
        roots.Clear();
        foreach (var c in EventSystem.For(rt).Canvases)
            if (c.IsActiveAndEnabled && c.IsRoot && !c.IsDestroyed) roots.Add(c);
        // List.Sort is not stable, so the creation index settles equal sort orders. Without it,
        // canvases could swap places between samples and the set would print again.
        roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        foreach (var c in roots) Visit(c.Transform, w, h);
        if (buttons.SequenceEqual(shownButtons)) return;
        shownButtons.Clear();
        shownButtons.AddRange(buttons);
        output.WriteLine(WalkReportFormat.SetLine(buttons.Count));
        foreach (var line in buttons) output.WriteLine(line);
    }

    /// <summary>
    /// Goes depth first, parent before children, which gives the drawing order within a canvas. An
    /// inactive object ends its whole branch, while one that is merely not interactive still has
    /// its children visited.
    /// </summary>
    private void Visit(Transform t, int w, int h)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        foreach (var comp in obj.Components)
            if (comp is Button or Toggle && comp is UiControl { IsInteractive: true } && obj.Name.Length > 0)
            {
                buttons.Add(WalkReportFormat.ButtonLine(obj.Name, RectTransform.Of(obj).GetScreenRect(w, h)));
                // One line per object, even if it carries both a button and a toggle.
                break;
            }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), w, h);
    }

    private WalkState ReadState()
    {
        var panels = new List<string>();
        foreach (var name in WatchedPanels)
            if (GameObject.Find(name) != null) panels.Add(name);

        var gc = Behaviour.Alive(GameController.Instance) ? GameController.Instance : null;
        var core = Behaviour.Alive(PlayerCore.Instance) ? PlayerCore.Instance : null;
        var arsenal = Behaviour.Alive(PlayerArsenal.Instance) ? PlayerArsenal.Instance : null;
        var weapon = arsenal?.CurrentWeaponComponent;
        var camera = Camera.MainOf(rt);
        float? yaw = null;
        if (camera != null)
        {
            var f = camera.Transform.Forward;
            // Looking straight up or down leaves no horizontal direction, so yaw stays null.
            // Otherwise forward (1, 0, 0) gives 90 and (0, 0, -1) gives 180.
            if (f.X * f.X + f.Z * f.Z > 1e-8f) yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        }
        // The clock is cut to whole seconds (59.9 becomes 59), while hit points are rounded to the
        // nearest. Mission figures stay null without a live GameController, and player figures
        // without a live PlayerCore.
        var state = new WalkState
        {
            Scene = rt.Scenes.ActiveSceneName,
            Panels = panels,
            PointerCaptured = rt.Input.CursorLocked,
            Clock = gc != null ? (int)gc.totalTime : null,
            Kills = gc != null ? Constant.killEnemy : null,
            TotalEnemies = gc != null ? Constant.TotalEnemy : null,
            HitPoints = core != null ? (int)MathF.Round(core.hitPoints) : null,
            Ammo = weapon != null && Behaviour.Alive(weapon) ? weapon.ammo : null,
            Medkits = gc != null ? PreferenceStore.GetInt(healthCalculate.HealthPackKey, 0) : null,
            Yaw = core != null ? yaw : null,
            Cash = (int)PreferenceStore.GetFloat(Constant._Cash, 0f),
            TimeScale = rt.Clock.Scale,
            Mission = gc != null ? (PreferenceStore.GetInt("Mode", 1), gc.tempLevelNo) : null,
            Stance = core != null ? StanceOf(core.GetComponent<PlayerMover>()) : null,
            AtSights = core?.zoomed ?? false,
        };
        return camera != null && gc != null ? WithAim(state, camera) : state;
    }

    /// <summary>
    /// Prone wins when both flags are set.
    /// </summary>
    private static string? StanceOf(PlayerMover? mover) =>
        mover == null ? null : mover.prone ? "prone" : mover.crouched ? "crouch" : "stand";

    /// <summary>The nearest living enemy that can be seen (else the nearest at all) in front of the camera.</summary>
    private WalkState WithAim(WalkState state, Camera camera)
    {
        var eye = camera.Transform.Position;
        Vector3? best = null;
        bool bestSeen = false;
        float bestDistance = float.PositiveInfinity;
        foreach (var ai in GameObject.FindObjectsOfType<AI>())
        {
            if (!Behaviour.Alive(ai) || !ai.GameObject.ActiveInHierarchy || ai.factionNum == 1) continue;
            var health = ai.GetComponent<CharacterHealth>();
            if (health == null || health.IsDead) continue;
            if (!chests.TryGetValue(ai, out var chest)) chests[ai] = chest = ai.Transform.FindDeep("Chest");
            // Without a usable chest, aims 1.3 units above the enemy's origin.
            var point = chest != null && !chest.GameObject.IsDestroyed ? chest.Position : ai.Transform.Position + new Vector3(0f, 1.3f, 0f);
            // Skips points less than about half a unit ahead of the camera or behind it. This also
            // keeps the distance above zero for the division in Seen.
            if (Vector3.Dot(point - eye, camera.Transform.Forward) <= 0.5f) continue;
            float distance = Vector3.Distance(eye, point);
            bool seen = Seen(eye, point, distance);
            // Visibility outranks distance: a seen enemy at 30 replaces a hidden one at 5, and
            // distance decides only between two of the same kind.
            if ((seen && !bestSeen) || (seen == bestSeen && distance < bestDistance))
            {
                best = point;
                bestSeen = seen;
                bestDistance = distance;
            }
        }
        if (best is not Vector3 target) return state;
        var v = camera.WorldToViewportPoint(target);
        var (w, h) = EventSystem.For(rt).ScreenSize;
        // Viewport Y grows upwards and window Y downwards, hence the flip: 0.75 at height 720
        // gives 180. Enemies to the side are not filtered out, so the point can lie outside the
        // window.
        return state with
        {
            Aim = ((int)MathF.Round(v.X * w), (int)MathF.Round((1f - v.Y) * h)),
            AimVisible = bestSeen,
            AimDistance = bestDistance,
        };
    }

    /// <summary>No world geometry (layer 0) between the eye and the point.</summary>
    private bool Seen(Vector3 eye, Vector3 point, float distance)
    {
        var direction = (point - eye) / distance;
        hits.Clear();
        Physics.RaycastAll(eye, direction, hits, distance, 1);
        // Hits within 0.3 of the eye or in the last 0.4 before the point do not block. At distance
        // 10, just those between 0.3 and 9.6 count.
        foreach (var hit in hits)
            if (hit.Distance > 0.3f && hit.Distance < distance - 0.4f) return false;
        return true;
    }
}
