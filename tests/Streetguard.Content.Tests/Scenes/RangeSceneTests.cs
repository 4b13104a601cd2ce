/*
 * Runs the practice range headlessly and checks shooting, weapon choice, movement, views, pause
 * and the advert banner. The constructor resets the run, loads the settings, registers the scenes
 * and loads the range, in that order, so each test begins two frames into a fresh range. Tests
 * then inject keys and mouse moves, or click on-screen buttons through the EventSystem, step time
 * and read the player, arsenal and tally objects. Keyboard play relies on a captured pointer,
 * while the touch controls need it free.
 */
using Streetguard.Content.Files;
using Streetguard.Content.Prefabs;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>The practice range, played headless the way a player would: keys, mouse, the on-screen controls.</summary>
public sealed class RangeSceneTests : IDisposable
{
    private readonly HeadlessHost host;

    public RangeSceneTests()
    {
        // The run's state is static and outlives a host, so it is reset here before the host is
        // built and again in Dispose after the host has gone.
        GameRun.Reset();
        host = new HeadlessHost();
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        host.Load(RangeScene.Name);
        host.Step(2);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private InjectedInputDevice Keys => host.Runtime.Input.Injected;
    /// <summary>
    /// These look up the live objects on each use and are null-forgiving, so they hold only while
    /// the range is loaded.
    /// </summary>
    private PlayerCore Core => PlayerCore.Instance!;
    private PlayerArsenal Arsenal => PlayerArsenal.Instance!;
    private RangeTally Tally => GameObject.FindObjectOfType<RangeTally>()!;

    [Theory]
    [InlineData(0, 0)] // touch only, under the touch controls
    [InlineData(1, 2)] // always, under keyboard and mouse
    public void Standing_at_the_line_the_auto_fire_knocks_down_the_board_ahead_without_a_warning(int autoFire, int scheme)
    {
        Game.State.DesktopSettings.AutoFire.Write(autoFire);
        // Setting 0 fires only under touch, so a touch device is reported; setting 1 is tried with
        // the control scheme written to 2 instead.
        if (autoFire == 0) host.Runtime.Input.ReportDeviceUsed(InputDeviceKind.Touch);
        else Game.State.DesktopSettings.ControlScheme.Write(scheme);
        host.StepSeconds(4f);
        Assert.True(Tally.boardsDown >= 1);
        int shots = Arsenal.CurrentWeaponComponent!.shotsFired;
        Assert.True(shots >= 3);
        // One rifle sound per shot: a missing or doubled sound makes the counts differ.
        Assert.Equal(shots, host.Audio.Count("gun.rifle"));
        Assert.Equal(0, host.Log.WarningCount + host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(InputDeviceKind.KeyboardMouse)]
    [InlineData(InputDeviceKind.Gamepad)]
    public void With_the_default_auto_fire_a_desktop_player_who_touches_nothing_fires_nothing(InputDeviceKind device)
    {
        host.Runtime.Input.ReportDeviceUsed(device);
        // Longer than the four seconds in which auto fire must knock down a board in the test
        // above, so a player for whom it was wrongly on would be noticed.
        host.StepSeconds(6f);
        Assert.Equal(0, Arsenal.CurrentWeaponComponent!.shotsFired);
        Assert.Equal(0, Tally.boardsDown);
    }

    [Fact]
    public void Every_weapon_is_at_hand_and_the_number_keys_bring_them_out()
    {
        // The first slot is exempt and may be unowned; every other weapon in the order must be
        // owned.
        Assert.All(Arsenal.weaponOrder, w => Assert.True(w.GetComponent<WeaponUnit>()!.haveWeapon || w == Arsenal.weaponOrder[0]));
        Keys.TapKey(Key.Alpha7);
        host.StepSeconds(1f);
        Assert.Equal("Ak47", Arsenal.CurrentWeaponComponent!.displayName);
        Keys.TapKey(Key.Alpha8);
        host.StepSeconds(1f);
        Assert.Equal("Knife", Arsenal.CurrentWeaponComponent!.displayName);
    }

    [Fact]
    public void Keys_walk_and_run_and_the_mouse_looks_while_the_pointer_is_captured()
    {
        host.StepSeconds(1f);
        Assert.True(host.Runtime.Input.CursorLocked);
        var start = Core.Transform.Position;
        Keys.PressKey(Key.W);
        host.StepSeconds(1f);
        Keys.ReleaseKey(Key.W);
        float run = Core.Transform.Position.Z - start.Z;
        // One second of W moves the player along +Z, and the distance is kept as the base for the
        // way back.
        Assert.InRange(run, 4.5f, 6.5f);

        Keys.PressKey(Key.LeftShift);
        Keys.PressKey(Key.S);
        host.StepSeconds(1f);
        Keys.ReleaseKey(Key.S);
        Keys.ReleaseKey(Key.LeftShift);
        host.StepSeconds(0.3f);
        // Going back must undo 1.5 to 3 units of the run: after a run of 5.5, the player must end
        // between 2.5 and 4 from the start.
        Assert.InRange(Core.Transform.Position.Z - start.Z, run - 3f, run - 1.5f); // walking backwards is slower

        var look = GameObject.Find(PlayerRigPrefab.CameraRootName)!.GetComponent<LookController>()!;
        float yaw = look.yaw;
        Keys.MoveMouseBy(new System.Numerics.Vector2(140f, 0f));
        host.Step(2);
        Assert.True(look.yaw > yaw + 5f);
    }

    [Fact]
    public void F2_brings_out_the_touch_controls_and_their_buttons_drive_the_player()
    {
        // Layout starts inactive, and a lookup by name misses hidden objects, so it is reached
        // through its visible parent.
        var layout = GameObject.Find(PlayerControlsPrefab.TouchName)!.Transform.Find("Layout")!.GameObject;
        Assert.False(layout.ActiveSelf);
        Keys.TapKey(Key.F2);
        host.Step(3);
        Assert.True(layout.ActiveSelf);
        Assert.False(host.Runtime.Input.CursorLocked);
        host.StepSeconds(1f);

        var ui = EventSystem.For(host.Runtime);
        Assert.True(ui.Click(GameObject.Find("ThirdPersonButton")));
        host.Step(2);
        Assert.True(CameraControl._Instance!.thirdPersonActive);

        float y = Core.Transform.Position.Y;
        Assert.True(ui.Click(GameObject.Find("JumpButton")));
        // Ten frames catch the player in the air; a much longer wait could let them land again and
        // hide the jump.
        host.Step(10);
        Assert.True(Core.Transform.Position.Y > y + 0.3f, "the jump button should lift the player");

        int weapon = Arsenal.currentWeapon;
        // The click's own result is not asserted; the changed weapon index below is the proof that
        // it worked.
        ui.Click(GameObject.Find("WeaponButton"));
        host.StepSeconds(0.5f);
        Assert.NotEqual(weapon, Arsenal.currentWeapon);

        Assert.True(ui.Click(GameObject.Find("PauseButton")));
        host.Step(2);
        Assert.Equal(0f, Time.Scale);
        Assert.NotNull(GameObject.Find("PauseOverlay"));
    }

    [Fact]
    public void In_third_person_the_body_shows_and_the_view_model_hides()
    {
        host.StepSeconds(1f);
        var body = Core.GetComponent<BodyModel>()!;
        // Both renderers are fetched before the view changes, so the same two objects are compared
        // on either side of V.
        var viewModel = Arsenal.CurrentWeaponComponent!.model!.GameObject.GetComponentInChildren<MeshRenderer>()!;
        var bodyPart = body.figure!.GameObject.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(viewModel.Visible);
        Assert.False(bodyPart.Visible);
        Keys.TapKey(Key.V);
        host.StepSeconds(1f);
        Assert.False(viewModel.Visible);
        Assert.True(bodyPart.Visible);
    }

    [Fact]
    public void Escape_pauses_and_resumes_the_range()
    {
        host.StepSeconds(1f);
        Keys.TapKey(Key.Escape);
        host.Step(3);
        Assert.Equal(0f, Time.Scale);
        Assert.False(host.Runtime.Input.CursorLocked);
        Keys.TapKey(Key.Escape);
        host.Step(3);
        Assert.Equal(1f, Time.Scale);
        Assert.True(host.Runtime.Input.CursorLocked);
    }
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void The_advert_banner_covers_no_text_of_the_range(int width, int height)
    {
        Streetguard.Game.Ads.AdOverlayView.Attach(host.Runtime);
        // The overlay view is attached before the manager is added, and the four seconds that
        // follow give the banner time to come up.
        new GameObject("AdsManager").AddComponent<Streetguard.Game.Ads.AdsManager>();
        host.StepSeconds(4f);
        var banner = GameObject.Find(Streetguard.Game.Ads.AdOverlayView.BannerName);
        Assert.True(banner is { ActiveInHierarchy: true }, "the banner should show: " + string.Join(" / ", host.Log.Entries.Select(e => e.Message)));
        var band = banner!.GetComponent<RectTransform>()!.GetScreenRect(width, height);

        // Keeps only text a player could read: active, not empty and not part of the banner, which
        // would overlap itself.
        var texts = GameObject.FindObjectsOfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && !Under(t.Transform, banner.Transform))
            .ToList();
        // Guards the loop below from passing on an empty or incomplete list: the tally's text must
        // be among those checked.
        Assert.Contains(texts, t => t.Transform.Parent?.GameObject.Name == "Tally");
        foreach (var t in texts)
        {
            var r = t.GetComponent<RectTransform>()!.GetScreenRect(width, height);
            var overlap = band.Intersect(r);
            // An overlap needs both width and height, so text that only touches the banner's edge
            // passes: a band ending at 100 and text starting at 100 share a width of 0.
            Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"'{t.GameObject.Name}' ({t.Value}) at {r} lies under the banner at {band}");
        }
    }
    /// <summary>
    /// Climbs from the transform itself to the top of its hierarchy, so root counts as being under
    /// itself.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
