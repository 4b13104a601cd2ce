/*
 * Checks how long effects and debug shapes live, which input is refused and what clears them. The
 * host-backed tests call the static Effects and DebugDraw and read the outcome from the host's
 * Runtime.Render, so the host is created first. Effects age on scaled time and debug shapes on
 * real time, both as the host steps. The sprite fade tests at the end are plain calculations
 * without a host.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class EffectsTests
{
    /// <summary>
    /// The names match the cases in Spawn. Smoke takes its duration as an argument, so the 2.5 here
    /// must equal the one passed there.
    /// </summary>
    public static TheoryData<string, float> Spawners => new()
    {
        { "flash", Effects.MuzzleFlashSeconds },
        { "tracer", Effects.TracerSeconds },
        { "impact", Effects.ImpactSeconds },
        { "blood", Effects.BloodSeconds },
        { "smoke", 2.5f },
    };

    private static void Spawn(string kind)
    {
        switch (kind)
        {
            case "flash": Effects.MuzzleFlash(Vector3.Zero, Vector3.UnitZ); break;
            case "tracer": Effects.Tracer(Vector3.Zero, new Vector3(0, 0, 40)); break;
            case "impact": Effects.Impact(Vector3.One, -Vector3.UnitZ, SurfaceKind.Metal); break;
            case "blood": Effects.Blood(Vector3.One); break;
            default: Effects.Smoke(Vector3.Zero, 2.5f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Spawners))]
    public void Effects_live_for_their_duration_headless_and_then_go(string kind, float seconds)
    {
        using var host = new HeadlessHost();
        var list = host.Runtime.Render.Effects;
        Spawn(kind);
        Assert.Equal(1, list.Count);
        host.StepSeconds(seconds * 0.5f);
        Assert.Equal(1, list.Count);
        // The extra 0.05 s carries the total past the lifetime despite whole frame steps: smoke
        // gets 1.25 s, then 1.3 s, against 2.5 s.
        host.StepSeconds(seconds * 0.5f + 0.05f);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Paused_time_freezes_effects()
    {
        using var host = new HeadlessHost();
        Effects.Smoke(Vector3.Zero, 1f);
        Time.Scale = 0f;
        // Five real seconds is well past the 1 s lifetime, so the smoke survives only if its age
        // follows scaled time.
        host.StepSeconds(5f);
        Assert.Equal(1, host.Runtime.Render.Effects.Count);
        Time.Scale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(0, host.Runtime.Render.Effects.Count);
    }

    [Fact]
    public void A_flesh_impact_is_blood_and_surfaces_are_kept()
    {
        using var host = new HeadlessHost();
        Effects.Impact(Vector3.Zero, Vector3.UnitY, SurfaceKind.Flesh);
        Effects.Impact(Vector3.Zero, new Vector3(0, 3, 0), SurfaceKind.Wood);
        var live = host.Runtime.Render.Effects.Live;
        // Live keeps the order of creation, so index 0 is the flesh hit and index 1 the wood one.
        Assert.Equal(EffectKind.Blood, live[0].Kind);
        Assert.Equal((EffectKind.Impact, SurfaceKind.Wood), (live[1].Kind, live[1].Surface));
        Assert.Equal(Vector3.UnitY, live[1].Vector); // normals are stored unit length
    }

    [Fact]
    public void When_full_the_oldest_effect_makes_room()
    {
        using var host = new HeadlessHost();
        // The start X carries the loop index, which identifies the survivors. Five too many push
        // out 0 to 4, leaving 5 as the oldest.
        for (int i = 0; i < EffectList.Capacity + 5; i++) Effects.Tracer(new Vector3(i, 0, 0), new Vector3(i, 0, 10));
        var live = host.Runtime.Render.Effects.Live;
        Assert.Equal(EffectList.Capacity, live.Count);
        Assert.Equal(5f, live[0].Position.X);
    }

    [Fact]
    public void Non_finite_input_is_refused_with_one_warning()
    {
        using var host = new HeadlessHost();
        Effects.MuzzleFlash(new Vector3(float.NaN, 0, 0), Vector3.UnitZ);
        Effects.Tracer(Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0));
        Effects.Smoke(Vector3.Zero, float.NaN);
        // A negative duration is finite but refused as well. The four bad calls go through three
        // methods and still share one warning.
        Effects.Smoke(Vector3.Zero, -1f);
        Assert.Equal(0, host.Runtime.Render.Effects.Count);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void Smoke_is_cut_to_the_longest_allowed()
    {
        using var host = new HeadlessHost();
        // Too long but finite, so it is shortened rather than refused like NaN.
        Effects.Smoke(Vector3.Zero, 1e6f);
        Assert.Equal(Effects.MaxSmokeSeconds, host.Runtime.Render.Effects.Live[0].Duration);
    }

    [Fact]
    public void A_scene_change_clears_effects_and_debug_shapes()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Empty", () => { });
        // Without this the line would be dropped on arrival, and the empty check at the end would
        // prove nothing.
        host.Runtime.Render.Debug.Enabled = true;
        // Both are asked to last 30 s, so that the scene change and not their age accounts for
        // their absence.
        Effects.Smoke(Vector3.Zero, 30f);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 30f);
        host.Load("Empty");
        Assert.Equal(0, host.Runtime.Render.Effects.Count);
        Assert.Empty(host.Runtime.Render.Debug.Live);
    }

    [Fact]
    public void Debug_shapes_are_dropped_while_disabled_and_last_their_duration_in_real_time()
    {
        using var host = new HeadlessHost();
        var layer = host.Runtime.Render.Debug;
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red);
        Assert.Empty(layer.Live);

        DebugDraw.Enabled = true;
        Time.Scale = 0f; // durations run on unscaled time
        host.Step();
        DebugDraw.Ray(Vector3.Zero, Vector3.UnitX, Color.Green);
        DebugDraw.WireSphere(Vector3.Zero, -2f, Color.Blue, duration: 0.5f);
        Assert.Equal(2, layer.Live.Count);
        // The sphere was given radius -2; the layer keeps its size without the sign.
        Assert.Equal(2f, layer.Live[1].Radius);
        Assert.Equal(Vector3.UnitX, layer.Live[0].B);
        host.Step();
        Assert.Single(layer.Live); // the zero-duration ray showed for its own frame only
        // Together with the step before, this passes the sphere's 0.5 s although scaled time
        // stands still.
        host.StepSeconds(0.5f);
        Assert.Empty(layer.Live);
    }
}

/// <summary>
/// Checks the factor that hides blended sprites close to the eye: 0 up to a distance of 0.5, half
/// at 1.0, and 1 from 1.5 onwards.
/// </summary>
public class SpriteNearFadeTests
{
    [Theory]
    [InlineData(0f, 0f)]      // in the eye: a puff on the player's own body
    [InlineData(0.5f, 0f)]    // still too close to show
    [InlineData(1.0f, 0.5f)]  // half way through the fade
    [InlineData(1.5f, 1f)]
    [InlineData(40f, 1f)]
    public void Blended_sprites_fade_out_near_the_eye(float distance, float expected)
    {
        var eye = new Vector3(3, 1.6f, -2);
        // The direction is normalised, so the offset is exactly the given distance. A slanted
        // direction shows that true distance counts, not depth along one axis.
        Assert.Equal(expected, Renderer3D.NearFade(eye + Vector3.Normalize(new Vector3(1, 0.2f, 1)) * distance, eye), 3);
    }

    /// <summary>
    /// Comparisons with NaN are false, so a bad position could slip past ordinary distance checks;
    /// a factor of 0 keeps it invisible.
    /// </summary>
    [Fact]
    public void A_sprite_at_a_non_finite_position_is_not_drawn() =>
        Assert.Equal(0f, Renderer3D.NearFade(new Vector3(float.NaN, 0, 0), Vector3.Zero));
}
