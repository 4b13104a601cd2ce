/*
 * Spawns the rig together with its HUD and checks what is drawn while the player holds, aims and
 * fires a weapon. Tests go through Take to get a weapon ready and Aim to raise it, in that order,
 * then read image visibility, live render effects or projected positions. Rig, HUD and host are
 * shared fields filled when the constructor loads the scene.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>
/// What the player sees along the sights, with the real rig, weapon models and HUD: the hip crosshair makes way for
/// the sight, the reflex dot shows where the rounds go, and the player's own flash does not cover the sight.
/// </summary>
public sealed class SightPictureTests : IDisposable
{
    /// <summary>
    /// The assumed picture size for projecting points; its centre, 640,360, is where the rounds are
    /// expected to go.
    /// </summary>
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Positions in the arsenal's weapon order, not weapon ids.
    /// </summary>
    private const int Rifle = 1, Scoped = 2;

    private readonly HeadlessHost host;
    private PlayerRigPrefab.Rig rig = null!;
    private PlayerHud hud = null!;

    public SightPictureTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Sights", () =>
        {
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Size = new Vector3(200, 1, 200);
            rig = PlayerRigPrefab.Spawn(Vector3.Zero, 0f);
            // The HUD is built from the rig, so the rig has to be spawned first.
            hud = PlayerControlsPrefab.Build(rig, showHealth: false).Hud;
        });
        host.Load("Sights");
        host.Step(3);
        host.Runtime.Input.CursorLocked = true;
        foreach (var w in rig.Arsenal.weaponOrder) w.GetComponent<WeaponUnit>()!.haveWeapon = true;
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private InjectedInputDevice Keys => host.Runtime.Input.Injected;

    /// <summary>
    /// Selecting only starts the change, so this runs the host until the slot is current and the
    /// weapon reports ready. Without the wait, a test could aim or fire halfway through the draw.
    /// </summary>
    private WeaponUnit Take(int slot)
    {
        rig.Arsenal.SelectWeapon(slot);
        host.Require(() => rig.Arsenal.currentWeapon == slot && rig.Arsenal.CurrentWeaponComponent!.IsReady, 600, $"weapon {slot} drawn and ready");
        return rig.Arsenal.CurrentWeaponComponent!;
    }

    /// <summary>
    /// Leaves the right button held, so the weapon stays up for the rest of the test. The assertion
    /// makes a failed zoom show here and not as a puzzling result later.
    /// </summary>
    private void Aim()
    {
        Keys.PressMouse(MouseButton.Right);
        host.StepSeconds(0.6f);
        Assert.True(rig.Core.zoomed);
    }

    /// <summary>The renderer skips a disabled image, and a clear one unless it has a shadow or outline to draw.</summary>
    private static bool Drawn(Image img) =>
        img.IsActiveAndEnabled && (img.Color.A > 0.002f || img.ShadowColor.A > 0f || (img.OutlineWidth > 0f && img.OutlineColor.A > 0f));

    [Theory]
    [InlineData(Rifle, false, false, true, true)]
    [InlineData(Rifle, false, true, false, false)]   // the reflex sight shows the aim
    [InlineData(Scoped, false, true, false, false)]  // the scope shows it
    [InlineData(Rifle, true, true, false, true)]     // over the shoulder there is no sight: the dot stays
    public void The_hip_crosshair_makes_way_for_the_sight(int slot, bool third, bool aiming, bool arms, bool dot)
    {
        Take(slot);
        if (third)
        {
            // Sets the view directly without the key, then allows a second for the change to
            // settle.
            rig.CameraControl.thirdPersonActive = true;
            host.StepSeconds(1f);
        }
        if (aiming) Aim();
        else host.StepSeconds(0.3f);
        Assert.All(hud.crosshairArms, a => Assert.Equal(arms, Drawn(a!.GetComponent<Image>()!)));
        Assert.Equal(dot, Drawn(hud.crosshairDot!));
    }

    [Fact]
    public void The_hit_marker_shows_only_just_after_a_hit()
    {
        // The search also returns the marker's own image, which has to be left out to get the four
        // strokes.
        var strokes = hud.hitMarker!.GameObject.GetComponentsInChildren<Image>().Where(i => i != hud.hitMarker).ToList();
        Assert.Equal(4, strokes.Count);
        Take(Rifle);
        Aim();
        Assert.All(strokes, s => Assert.False(Drawn(s), "no hit yet: the marker should not stand over the sight"));
        hud.ShowHitMarker(strong: false);
        host.Step();
        Assert.All(strokes, s => Assert.True(Drawn(s)));
        host.StepSeconds(0.5f);
        Assert.All(strokes, s => Assert.False(Drawn(s)));
    }

    public enum Disturbance { None, TurningFast, Walking, Firing, Landing }

    [Theory]
    [InlineData(Disturbance.None)]
    [InlineData(Disturbance.TurningFast)]
    [InlineData(Disturbance.Walking)]
    [InlineData(Disturbance.Firing)]
    [InlineData(Disturbance.Landing)]
    public void The_reflex_dot_sits_on_the_point_the_rounds_go_to(Disturbance disturbance)
    {
        var rifle = Take(Rifle);
        Assert.NotNull(rifle.reflexDot);
        // Ample rounds, so the case that holds the trigger for all 45 frames does not run out of
        // reserve.
        rifle.reserve = 10000;
        Aim();
        var dot = rifle.reflexDot!;
        var renderer = dot.GameObject.GetComponent<MeshRenderer>()!;
        int seen = 0;
        if (disturbance == Disturbance.Walking) Keys.PressKey(Key.W);
        if (disturbance == Disturbance.Firing) Keys.PressMouse(MouseButton.Left);
        // Lifts the player 2.5 m off the ground so that the fall takes place during the frames
        // checked.
        if (disturbance == Disturbance.Landing) rig.Player.Transform.Position += new Vector3(0f, 2.5f, 0f);
        for (int f = 0; f < 45; f++)
        {
            // Fresh movement goes in before each step, so the view is still turning whenever the
            // dot is measured.
            if (disturbance == Disturbance.TurningFast) Keys.MoveMouseBy(new Vector2(120f, -60f));
            host.Step();
            // A hidden dot cannot mislead, so such frames are skipped; the count at the end stops
            // the test passing with a dot that hardly ever shows. At least 21 of the 45 frames
            // must have it.
            if (!renderer.Visible) continue;
            seen++;
            var screen = Screen(dot.Position);
            Assert.True(Vector2.Distance(screen, new Vector2(Width / 2f, Height / 2f)) < 1.5f,
                $"frame {f}: the dot shows at {screen.X:0},{screen.Y:0}, the rounds go to {Width / 2},{Height / 2}");
        }
        Assert.True(seen > 20, $"the dot was seen in {seen} of 45 frames");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_players_own_flash_is_not_drawn_over_the_sight(bool aiming, int flashes)
    {
        var rifle = Take(Rifle);
        if (aiming) Aim();
        // Removes older effects, so the counts below belong to this one click.
        host.Runtime.Render.Effects.Clear();
        Keys.ClickMouse();
        host.Step(2);
        Assert.Equal(1, rifle.shotsFired);
        Assert.Equal(flashes, host.Runtime.Render.Effects.Live.Count(e => e.Kind == EffectKind.MuzzleFlash));
        var tracer = Assert.Single(host.Runtime.Render.Effects.Live, e => e.Kind == EffectKind.Tracer);
        float fromEye = Vector3.Distance(tracer.Position, rig.Camera.Transform.Position);
        // From the hip the tracer begins within 1 m of the eye, near the weapon. While aiming it
        // must begin more than 2.5 m out, clear of the sight picture.
        Assert.True(aiming ? fromEye > 2.5f : fromEye < 1f, $"the tracer starts {fromEye:0.00} m from the eye");
    }

    /// <summary>
    /// Projects a world point to pixels: clip space, division by W, then scaling to the picture. A
    /// centred point (0, 0) lands on 640,360 and (1, 1) on 1280,0, because pixel rows count
    /// downwards while the projected Y points up.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var vp = rig.Camera.ViewProjection(Width / (float)Height);
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X * 0.5f + 0.5f) * Width, (0.5f - ndc.Y * 0.5f) * Height);
    }
}
