/*
 * Tests which cached UI layers must be redrawn after a change, without drawing any pixels. Build
 * makes the HUD; UiLayers.Plan then sorts its graphics into layers and sets their Live, Dirty and
 * Direct flags, which the tests read. MarkDrawn takes the current plan as drawn, so the next Plan
 * reports only what has changed since. The order is therefore Plan, read the flags, MarkDrawn;
 * marking before reading would lose the answer.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Engine.UI;
using static Streetguard.Engine.Tests.UI.UiFixture;

namespace Streetguard.Engine.Tests.UI;

/// <summary>
/// When the UI renderer's cached layers are drawn again: a small HUD (a health panel with bar and label, an ammo
/// counter, a button, a picture, a minimap-like live part and a hidden dialog), planned once and taken as drawn, then
/// one change each; the table says which layers that change must redraw.
/// </summary>
public class UiLayerCacheTests
{
    /// <summary>
    /// Gives the change cases direct access to the parts they alter. It also carries the host out
    /// of Build still running, so the test that receives it has to dispose of it.
    /// </summary>
    public sealed class Hud
    {
        public required HeadlessHost Host;
        public required Canvas Canvas;
        public required Image Bar;
        public required Text Health;
        public required Text Ammo;
        public required Button Fire;
        public required Image Picture;
        public required Image Dot;
        public required GameObject Dialog;
        public required CanvasGroup Fade;
        public required UiTexture Texture;
        /// <summary>
        /// The size the tests pass to Plan; a case resizes the window by setting it, without going
        /// through the input.
        /// </summary>
        public int Width = 1280, Height = 720;
    }

    /// <summary>
    /// The order in which parts are added under the canvas is the order of their layers, and the
    /// expected strings below rely on it: HealthPanel, AmmoPanel, FireButton, Picture, then the
    /// live minimap.
    /// </summary>
    private static Hud Build()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("HUD");
        var panel = Box(canvas.Transform, "HealthPanel", 20, 20, 300, 60);
        panel.Color = new Color(0, 0, 0, 0.5f);
        panel.CornerRadius = 8f;
        var bar = Box(panel.Transform, "HealthBar", 10, 40, 280, 10);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 1f;
        var health = Box(panel.Transform, "HealthLabel", 10, 5, 200, 30).GameObject.AddComponent<Text>();
        health.Value = "100%";
        var ammoPanel = Box(canvas.Transform, "AmmoPanel", 500, 640, 260, 60);
        ammoPanel.GameObject.AddComponent<CanvasGroup>();
        var ammo = Box(ammoPanel.Transform, "AmmoLabel", 0, 0, 260, 60).GameObject.AddComponent<Text>();
        ammo.Value = "30 / 90";
        var fire = Control<Button>(canvas.Transform, "FireButton", 1100, 500, 120, 120);
        var texture = new UiTexture(new TexturePixels(4, 4), "icon");
        var picture = Box(canvas.Transform, "Picture", 1100, 20, 64, 64);
        picture.Texture = texture;
        var map = Box(canvas.Transform, "Minimap", 20, 500, 200, 200);
        // Marks the minimap as live, so that it and its dot stay out of the cached layers and
        // moving the dot redraws none of them.
        map.GameObject.AddComponent<UiLive>();
        var dot = Box(map.Transform, "Dot", 100, 100, 9, 9);
        var dialog = Box(canvas.Transform, "Dialog", 400, 200, 480, 300).GameObject;
        Box(dialog.Transform, "DialogText", 20, 20, 440, 40).GameObject.AddComponent<Text>().Value = "Paused";
        // Hidden before the first plan, so the dialog has no name in the first frame's list and is
        // reported by what it draws once opened.
        dialog.SetActive(false);
        host.Step();
        return new Hud
        {
            Host = host, Canvas = canvas, Bar = bar, Health = health, Ammo = ammo, Fire = fire, Picture = picture, Dot = dot,
            Dialog = dialog, Fade = ammoPanel.GameObject.GetComponent<CanvasGroup>()!, Texture = texture,
        };
    }

    /// <summary>
    /// The cached layers that must be redrawn, each named by the first object it drew in the first frame (layers keep
    /// their place; a layer that was empty then goes by what it draws now).
    /// </summary>
    private static string Redrawn(UiLayers layers, IReadOnlyList<string> firstNames)
    {
        var names = new List<string>();
        for (int i = 0; i < layers.Count; i++)
        {
            // Live layers are drawn every frame anyway, so they would only be noise in the answer.
            if (layers[i].Live || !layers[i].Dirty) continue;
            // The first frame's name is preferred because a change can empty a layer: once the
            // picture is hidden its layer draws nothing, yet it must still be reported as
            // "Picture".
            string name = i < firstNames.Count && firstNames[i] != "" ? firstNames[i] : layers[i].Objects.FirstOrDefault() ?? "";
            if (name != "") names.Add(name);
        }
        return string.Join(", ", names);
    }

    /// <summary>
    /// Live and empty layers give "" instead of being left out, so that an index in this list is
    /// the same index in the layers, as Redrawn requires.
    /// </summary>
    private static List<string> Names(UiLayers layers) =>
        Enumerable.Range(0, layers.Count).Select(i => layers[i].Live ? "" : layers[i].Objects.FirstOrDefault() ?? "").ToList();

    /// <summary>
    /// Cases that go through the pointer or a control's state run a step so that the control can
    /// react; the others change what Plan reads directly. Resizing and rescaling touch all four
    /// cached layers because the scale factor changes: a 1600 × 900 reference in a 1280 × 720
    /// window gives 0.8 instead of 1.
    /// </summary>
    public static TheoryData<string, Action<Hud>, string> Changes => new()
    {
        { "nothing", _ => { }, "" },
        { "a counter set to the text it shows", h => h.Ammo.Value = "30 / 90", "" },
        { "the ammo counter", h => h.Ammo.Value = "29 / 90", "AmmoPanel" },
        { "the health label", h => h.Health.Value = "95%", "HealthPanel" },
        { "the health bar", h => h.Bar.FillAmount = 0.95f, "HealthPanel" },
        { "a colour", h => h.Bar.Color = Color.Red, "HealthPanel" },
        { "a fade (group alpha)", h => h.Fade.Alpha = 0.5f, "AmmoPanel" },
        { "a panel moved", h => h.Ammo.RectTransform.AnchoredPosition += new Vector2(0, -1), "AmmoPanel" },
        { "the button pressed", h => { EventSystem.For(h.Host.Runtime).PointerDown(7, Centre(h.Fire)); h.Host.Step(); }, "FireButton" },
        { "the button hovered by the mouse", h => { h.Host.Runtime.Input.Injected.MoveMouse(Centre(h.Fire)); h.Host.Step(); }, "FireButton" },
        { "the mouse moved over nothing", h => { h.Host.Runtime.Input.Injected.MoveMouse(new Vector2(700, 100)); h.Host.Step(); }, "" },
        { "the button made non-interactable", h => { h.Fire.Interactable = false; h.Host.Step(); }, "FireButton" },
        { "new pixels in a picture", h => h.Texture.MarkDirty(), "Picture" },
        { "a picture swapped", h => h.Picture.Texture = new UiTexture(new TexturePixels(4, 4)), "Picture" },
        { "a picture hidden", h => h.Picture.Enabled = false, "Picture" },
        { "a live minimap dot moved", h => h.Dot.RectTransform.AnchoredPosition += new Vector2(3, 0), "" },
        { "a dialog opened", h => h.Dialog.SetActive(true), "Dialog" },
        { "the window resized", h => h.Width = 1600, "HealthPanel, AmmoPanel, FireButton, Picture" },
        { "the UI scale changed", h => h.Canvas.ReferenceResolution = new Vector2(1600, 900), "HealthPanel, AmmoPanel, FireButton, Picture" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_just_the_layers_it_shows_in(string change, Action<Hud> apply, string redrawn)
    {
        var h = Build();
        using var host = h.Host;
        var layers = new UiLayers();
        layers.Plan(host.Runtime, h.Width, h.Height);
        // Names are taken from the first plan and kept as a separate list, so later plans cannot
        // change them.
        var first = Names(layers);
        Assert.Equal("HealthPanel, AmmoPanel, FireButton, Picture", Redrawn(layers, first)); // the first frame draws every cached layer
        layers.MarkDrawn();
        // An idle frame must leave all cached layers clean. This makes sure that whatever is dirty
        // after the change comes from the change itself.
        host.Step();
        layers.Plan(host.Runtime, h.Width, h.Height);
        Assert.Equal("", Redrawn(layers, first));
        layers.MarkDrawn();

        apply(h);
        layers.Plan(host.Runtime, h.Width, h.Height);

        string got = Redrawn(layers, first);
        Assert.True(redrawn == got, $"{change}: expected [{redrawn}], redrawn [{got}]");
    }

    [Fact]
    public void A_counter_changing_every_frame_is_drawn_straight_and_cached_again_once_it_rests()
    {
        var h = Build();
        using var host = h.Host;
        var layers = new UiLayers();
        // Looks the layer up again on each call, since a new plan may hand out different layer
        // objects.
        UiLayers.Layer Ammo() => Enumerable.Range(0, layers.Count).Select(i => layers[i]).First(l => l.Objects.FirstOrDefault() == "AmmoPanel");
        layers.Plan(host.Runtime, h.Width, h.Height);
        layers.MarkDrawn();
        var seen = new List<string>();
        // Runs two frames past the threshold to show that the layer stays direct for as long as
        // the changes go on.
        for (int shot = 0; shot < UiLayers.DirectAfter + 2; shot++)
        {
            // Starts at 29, one below the text already planned, so that even the first shot is a
            // real change.
            h.Ammo.Value = $"{29 - shot} / 90";
            layers.Plan(host.Runtime, h.Width, h.Height);
            // Direct is asked first because it decides how the layer is shown, whatever Dirty
            // says.
            seen.Add(Ammo().Direct ? "direct" : Ammo().Dirty ? "redrawn" : "cached");
            layers.MarkDrawn();
        }
        // The first resting frame has to draw the layer into its cache again, since the direct
        // frames did not keep it up to date; only the second can reuse it.
        for (int rest = 0; rest < 2; rest++)
        {
            layers.Plan(host.Runtime, h.Width, h.Height);
            seen.Add(Ammo().Direct ? "direct" : Ammo().Dirty ? "redrawn" : "cached");
            layers.MarkDrawn();
        }

        // The first frame counts as a change: the third change in a row is drawn straight.
        Assert.Equal(["redrawn", "direct", "direct", "direct", "direct", "redrawn", "cached"], seen);
    }

    [Fact]
    public void Live_parts_are_drawn_every_frame_and_split_the_cached_ones()
    {
        var h = Build();
        using var host = h.Host;
        var layers = new UiLayers();
        layers.Plan(host.Runtime, h.Width, h.Height);

        // A layer that is neither live nor has objects shows as "", which is how the empty layer
        // ahead of the health panel appears in the expected list. The hidden dialog adds nothing.
        var kinds = Enumerable.Range(0, layers.Count).Select(i => layers[i].Live ? "live" : layers[i].Objects.FirstOrDefault() ?? "").ToList();
        Assert.Equal(["", "HealthPanel", "AmmoPanel", "FireButton", "Picture", "live"], kinds);
        Assert.Equal(4, layers[1].Graphics); // the panel, the bar, the label's box and its text share their panel's layer
    }

    [Fact]
    public void A_layer_covers_the_pixels_its_graphics_reach_and_no_more_than_the_window()
    {
        var h = Build();
        using var host = h.Host;
        // Far wider than the label's box, which spans x 500–760, so the layer's bounds must come
        // from the text itself and not from the box.
        h.Ammo.Value = "a label far too long for its box: it spills out on both sides";
        var layers = new UiLayers();
        layers.Plan(host.Runtime, h.Width, h.Height);

        var panel = Enumerable.Range(0, layers.Count).Select(i => layers[i]).First(l => l.Objects.FirstOrDefault() == "HealthPanel").Bounds;
        // The panel covers 20–320 by 20–80, so the bounds must reach at least one pixel beyond
        // each edge.
        Assert.True(panel.X <= 19 && panel.Y <= 19 && panel.Right >= 321 && panel.Bottom >= 81, $"health panel layer {panel}");
        // The upper limit keeps that margin small: less than 40 pixels in total over the panel's
        // 300 × 60.
        Assert.True(panel.Width < 340 && panel.Height < 100, $"health panel layer {panel} is larger than it needs");
        var ammo = Enumerable.Range(0, layers.Count).Select(i => layers[i]).First(l => l.Objects.FirstOrDefault() == "AmmoPanel").Bounds;
        Assert.True(ammo.X < 500 && ammo.Right > 760, $"the overflowing label is cut: {ammo}");
        // Text may spill out of its box, but the layer is cut at the edges of the window.
        Assert.True(ammo.X >= 0 && ammo.Right <= 1280 && ammo.Bottom <= 720, $"outside the window: {ammo}");
    }
}
