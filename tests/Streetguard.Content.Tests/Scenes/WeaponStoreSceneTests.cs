/*
 * Drives the weapon store scene on a headless host through its named buttons, and checks the
 * outcome in the store's objects, the saved preferences and the active scene. The constructor
 * resets the run, loads the settings and registers the scenes, which has to happen before Open can
 * load the store. Tests then click by name and read the live WeaponManager through Store.
 * Preferences are where store and test meet: a test writes cash there and reads back what was
 * bought, chosen or paid.
 */
using System.Numerics;
using System.Reflection;
using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

public sealed class WeaponStoreSceneTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<string> opened = new();

    public WeaponStoreSceneTests()
    {
        // GameRun is static and outlives a test, so it is reset here before the host is made and
        // again in Dispose once the host is gone.
        GameRun.Reset();
        host = new HeadlessHost();
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        // Links go to the list, so a test run does not hand them on to be opened.
        host.Runtime.Links.Override = opened.Add;
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private Runtime Rt => host.Runtime;
    private EventSystem Ui => EventSystem.For(Rt);
    /// <summary>
    /// Looked up on every read, so it follows a scene reload. It is only usable after Open, because
    /// the ! quiets the compiler and does not check for null.
    /// </summary>
    private WeaponManager Store => GameObject.FindObjectOfType<WeaponManager>()!;

    private void Open()
    {
        host.Load(WeaponStoreScene.Name);
        host.Step();
    }

    /// <summary>Clicks on the next frame, as a player would.</summary>
    private void Click(string name)
    {
        // The step lets the UI take in what the test has just changed. None follows the click, so
        // a caller sees at once what the button's handler did, and must step again for anything
        // refreshed per frame.
        host.Step();
        Assert.True(Ui.ClickByName(name), "could not click " + name + ": " + host.Log.Entries.LastOrDefault().Message);
    }

    /// <summary>
    /// False for null, for an inactive object and for an active one under an inactive parent.
    /// </summary>
    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    [Fact]
    public void Every_reference_of_the_store_is_wired_with_one_entry_per_weapon()
    {
        Open();
        var store = Store;
        // Reflection brings a newly added public reference field under this check by itself. Value
        // types are passed over since they hold no reference, and an array needs exactly one
        // non-null entry per weapon.
        foreach (var field in typeof(WeaponManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(store);
            if (field.FieldType.IsValueType) continue;
            Assert.True(value != null, field.Name + " is not set");
            if (value is Array a)
            {
                Assert.Equal(WeaponManager.WeaponCount, a.Length);
                Assert.All(a.Cast<object?>(), Assert.NotNull);
            }
        }
        // The price labels share one parent, the price area.
        Assert.Single(store.cashtxt.Select(t => t!.Transform.Parent).Distinct());
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_first_visit_shows_weapon_1_owned_and_the_level_and_cash_labels()
    {
        Open();
        host.Step();
        var store = Store;
        // The default of -1 tells a missing key from a stored 1, so this holds only if the visit
        // itself wrote the choice.
        Assert.Equal(1, Rt.Preferences.GetInt(Constant._Weapon, -1));
        Assert.True(Shown(store.Weapon[0]));
        Assert.True(Shown(store.wDetail[0]));
        Assert.Equal("SCRifle", store.weaponName!.Value);
        Assert.False(Shown(store.cashtxt[0]!.Transform.Parent!.GameObject));
        Assert.Equal("1", store.levelNo!.Value);
        Assert.Equal("$ 0", store.totalCash!.Value);
        Assert.False(store.left!.GetComponent<Button>()!.Interactable);
        Assert.True(store.nextbutton!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_owned_note_shows_on_an_owned_weapon_and_not_a_pixel_of_it_around_a_locked_ones_price()
    {
        Open();
        host.Step();
        var store = Store;
        var area = store.cashtxt[0]!.Transform.Parent!.GameObject;
        var note = FindIn(area.Transform.Parent!, WeaponStoreScene.OwnedNoteName);
        Assert.Equal(WeaponStoreScene.PriceAreaName, area.Name);
        Assert.True(Shown(note) && !Shown(area)); // weapon 1 is owned

        // k is the weapon number counted from 1 while the arrays count from 0: after the first
        // click k is 2 and the lock is lockButton[1]. Each pass moves on one weapon, so the clicks
        // must not be skipped or doubled.
        for (int k = 2; k <= WeaponManager.WeaponCount; k++)
        {
            Click("RightArrow");
            Assert.True(Shown(store.lockButton[k - 1]));
            Assert.True(Shown(area));
            // The area is drawn after the note and covers its whole rectangle.
            Assert.True(IndexIn(area) > IndexIn(note));
            var n = note.GetComponent<RectTransform>()!.GetScreenRect();
            var a = area.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(n.X >= a.X && n.Right <= a.Right && n.Y >= a.Y && n.Bottom <= a.Bottom,
                $"weapon {k}: the note spans {n.X:0}..{n.Right:0} x {n.Y:0}..{n.Bottom:0}, the price area {a.X:0}..{a.Right:0} x {a.Y:0}..{a.Bottom:0}");
        }
    }

    /// <summary>
    /// Position among the siblings, which stands for draw order here: a higher index is drawn later
    /// and so on top.
    /// </summary>
    private static int IndexIn(GameObject child)
    {
        var parent = child.Transform.Parent!;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child.Transform) return i;
        return -1;
    }

    /// <summary>
    /// Searches direct children only and returns the first match. It throws instead of returning
    /// null, so a renamed object fails with its name.
    /// </summary>
    private static GameObject FindIn(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i).GameObject;
        throw new Xunit.Sdk.XunitException(name + " not found");
    }

    [Fact]
    public void Buying_with_too_little_cash_offers_the_video_and_with_enough_unlocks_the_weapon()
    {
        Open();
        Click("RightArrow");
        var store = Store;
        Assert.True(Shown(store.lockButton[1]));
        Assert.False(store.nextbutton!.GetComponent<Button>()!.Interactable);

        Click(WeaponStoreScene.BuyButtonName(2));
        Assert.True(Shown(store.dialog));
        Assert.Equal(0, Rt.Preferences.GetInt(Constant._Weapon2, 0));
        Click("NoCashCloseBtn");
        Assert.False(Shown(store.dialog));

        // Exactly the price of weapon 2: the purchase must succeed when cash equals price, and
        // 1500 - 1500 leaves the 0 checked below.
        Rt.Preferences.SetFloat(Constant._Cash, 1500f);
        Click(WeaponStoreScene.BuyButtonName(2));
        Assert.True(Shown(store.dialog1));
        Assert.False(Shown(store.dialog));
        Assert.Equal(1, Rt.Preferences.GetInt(Constant._Weapon2, 0));
        Assert.Equal(0f, Rt.Preferences.GetFloat(Constant._Cash, -1f));
        // Buying also selects the weapon, so the current choice moves from 1 to 2.
        Assert.Equal(2, Rt.Preferences.GetInt(Constant._Weapon, 0));
        Assert.Contains("Slugger", GameObject.Find("UnlockedText")!.GetComponent<Text>()!.Value);
        Click("UnlockedOkBtn");
        // The cash label and the next button are read one frame after the dialog closes, to give
        // them a frame to refresh.
        host.Step();
        Assert.Equal("$ 0", store.totalCash!.Value);
        Assert.True(store.nextbutton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_no_cash_dialog_plays_a_video_that_pays_the_free_cash_button()
    {
        // Short ad times keep the wait small. The 0.5 s stepped after opening outlasts the 0.2 s
        // latency, and the 1 s video ends well within the 300 frames allowed below.
        GameConfig.Use(GameConfig.Current with { Ads = GameConfig.Current.Ads with { LatencySeconds = 0.2f, VideoSeconds = 1f } });
        Open();
        host.StepSeconds(0.5f);
        Click("RightArrow");
        Click(WeaponStoreScene.BuyButtonName(2));
        Click("WatchVideoBtn");
        Assert.False(Shown(Store.dialog));
        Assert.Equal(AdOverlayKind.RewardedVideo, MediationSdk.Agent.Overlay.Kind);
        Assert.True(host.Until(() => !MediationSdk.Agent.Overlay.IsShowing, 300));
        host.Step();
        // Absent cash reads 100 for the store's video button.
        Assert.Equal(600f, Rt.Preferences.GetFloat(Constant._Cash, -1f));
        Assert.Equal("$ 600", Store.totalCash!.Value);
    }

    [Fact]
    public void The_weapon_turns_on_its_stand_in_real_time()
    {
        Open();
        var table = GameObject.Find("Turntable")!;
        var model = Store.Weapon[0]!;
        Vector3 before = model.Transform.Forward;
        // With scaled time stopped, only a turn driven by real time can still move the model.
        Time.Scale = 0f;
        host.StepSeconds(1f);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0 gives
        // 90 degrees. Rounding can push it just past 1, where Acos returns NaN, hence the clamp.
        // Acos yields 0 to 180 only, so the test works while StandSpeed stays below 180 degrees a
        // second.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, model.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, WeaponStoreScene.StandSpeed * 0.9f, WeaponStoreScene.StandSpeed * 1.1f);
        // Turning about the world's vertical keeps the model upright.
        Assert.InRange(Vector3.Dot(model.Transform.Up, Vector3.UnitY), 0.999f, 1.001f);
        Assert.NotNull(table.GetComponent<RectTransform>());
    }

    [Fact]
    public void The_detail_panels_show_figures_from_the_weapons_file()
    {
        Open();
        var detail = Store.wDetail[6]!;
        // Weapon 7's panel is hidden while weapon 1 is on show, so inactive labels must be
        // included. ToDictionary throws on a repeated key, so label names have to be unique within
        // a panel.
        var labels = detail.GetComponentsInChildren<Text>(includeInactive: true).ToDictionary(t => t.Name, t => t.Value);
        Assert.Equal("Ak47", labels["DetailName"]);
        Assert.EndsWith(" rpm", labels["FireRateValue"]);
        Assert.EndsWith(" rds", labels["MagazineValue"]);
        Assert.False(string.IsNullOrEmpty(labels["DamageValue"]));
    }

    [Fact]
    public void Next_opens_level_selection_and_back_the_main_menu()
    {
        Open();
        Click("NextBtn");
        host.Step(2);
        Assert.Equal("Level Selection", Rt.Scenes.ActiveSceneName);
        // The click on next has left the store, so it is loaded again before trying the way back.
        host.Load(WeaponStoreScene.Name);
        host.Step();
        Click("BackBtn");
        host.Step(2);
        Assert.Equal("MainMenu", Rt.Scenes.ActiveSceneName);
    }
}
