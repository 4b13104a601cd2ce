/*
 * Builds small scenes in a GameHost, advances the clock frame by frame and checks what the mission
 * screens show: the typed briefing, cash and health-pack labels, the health-pack button, the
 * health read-out and the terrain texture swap. Stored preferences are the main input, so a test
 * that depends on a starting value writes it before the component's first frame. Scenes are built
 * inside the Load callback, and the step after it gives new components their first frame.
 * StartBriefing and StartHealth hold the set-up shared by their groups, and the records they
 * return keep the objects that later assertions read.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Missions;

public sealed class BriefingAndHudTests
{
    // --- Briefing ---

    private sealed record Briefing(UITextTypeWriter Writer, Text Label, GameObject Ok);

    /// <summary>
    /// Writes the preferences first, because the writer picks its text from them once the scene
    /// runs. A null mode or level leaves that key unset, which is how the missing-key case is
    /// tested. The label gets its scene text before the writer is added, so the writer finds it in
    /// place on its first frame. The OK button starts inactive, so seeing it active later means the
    /// writer showed it.
    /// </summary>
    private static Briefing StartBriefing(GameHost game, int? mode, int? level, string sceneText = "")
    {
        if (mode is { } m) game.Prefs.SetInt("Mode", m);
        if (level is { } l) game.Prefs.SetInt("currentLevel", l);
        Briefing b = null!;
        game.Load("Level1", () =>
        {
            var audio = new GameObject("AudioManager");
            audio.AddComponent<Engine.Audio.AudioSource>();
            audio.AddComponent<AudioManager>().textSound = TestClips.Make("textSound");
            var ok = new GameObject("BriefingOk");
            ok.SetActive(false);
            var go = new GameObject("Briefing");
            var label = go.AddComponent<Text>();
            label.Value = sceneText;
            var writer = go.AddComponent<UITextTypeWriter>();
            writer.OkButton = ok;
            b = new Briefing(writer, label, ok);
        });
        game.Step();
        return b;
    }

    [Fact]
    public void Mode_1_level_10_types_34_characters_from_1_2_s_and_shows_ok_after_the_last()
    {
        using var game = new GameHost();
        var b = StartBriefing(game, 1, 10);
        float opened = game.Runtime.Clock.Now;
        // The limit of 200 frames is about 3.3 s at 60 frames a second, well over the 1.2 s lead.
        // The upper bound below allows one extra frame because the wait can only end on a frame.
        game.Require(() => b.Label.Value.Length > 0, 200);
        Assert.InRange(game.Runtime.Clock.Now - opened, 1.2f - 1e-3f, 1.2f + 1f / 60f + 1e-3f);
        Assert.Equal("S", b.Label.Value);
        Assert.Equal("Show your shooting skill commando.", b.Writer.story);
        Assert.Equal(34, b.Writer.story.Length);

        // Each character waits 0.1 s of the clock; a wait ends on the first frame at or past it.
        var typedAt = new List<float> { game.Runtime.Clock.Now };
        // Steps one frame at a time and notes the clock whenever the text grows. The list already
        // holds the time of the first character, so 34 characters must give 34 entries; two
        // characters typed in one frame would leave it short.
        while (!b.Ok.ActiveSelf)
        {
            int before = b.Label.Value.Length;
            game.Step();
            if (b.Label.Value.Length > before) typedAt.Add(game.Runtime.Clock.Now);
            Assert.True(game.Runtime.Clock.Now - opened < 8f, "the briefing never finished");
        }
        Assert.Equal(34, typedAt.Count);
        float frame = 1f / 60f;
        for (int i = 1; i < typedAt.Count; i++) Assert.InRange(typedAt[i] - typedAt[i - 1], 0.1f - 1e-4f, 0.1f + frame + 1e-4f);
        // The button has a wait of its own after the last character, as long as the gap between
        // two characters.
        float okAfterLast = game.Runtime.Clock.Now - typedAt[^1];
        Assert.InRange(okAfterLast, 0.1f - 1e-4f, 0.1f + frame + 1e-4f);
        // The 1.2 s lead, 33 gaps and the closing wait add up to 1.2 + 34 × 0.1 = 4.6 s. Each wait
        // may overrun by part of a frame and the overruns add up, so the upper bound is wider by
        // 34 frames, about 0.57 s.
        Assert.InRange(game.Runtime.Clock.Now - opened, 4.6f - 1e-3f, 4.6f + 34 * frame);
        Assert.Equal(34, b.Writer.number);
        Assert.Equal(b.Writer.story, b.Label.Value);
        // One sound per character, and the spaces count too: 30 visible characters and 4 spaces
        // make 34.
        Assert.Equal(34, game.Played("textSound"));
    }

    /// <summary>
    /// The texts are compared letter by letter, so their spelling is part of what is checked.
    /// Levels 0, 13 and 16 lie outside the table and keep the scene text, which is typed out like
    /// any other. The null row shows that a missing mode is treated as mode 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Brevask, your first mission is kill the terrorist.")]
    [InlineData(1, 2, "Brevask, your mission is kill the terrorist.")]
    [InlineData(1, 7, "Brevask, your mission is kill the terrorist.")]
    [InlineData(1, 4, "Good job Commando, now clean up the city...")]
    [InlineData(1, 5, "You must kill dangerious terrorist which want destory your city.")]
    [InlineData(1, 9, "Kill all terrorist into the city.")]
    [InlineData(1, 12, "Kill all terrorist into the city.")]
    [InlineData(2, 1, "Now survival mode start,you must kill all the enemy.")]
    [InlineData(2, 12, "Now survival mode start,you must kill all the enemy.")]
    [InlineData(1, 13, "Scene text.")]
    [InlineData(2, 16, "Scene text.")]
    [InlineData(1, 0, "Scene text.")]
    [InlineData(null, 3, "Brevask, your mission is kill the terrorist.")]
    public void The_briefing_comes_from_the_table_for_levels_1_to_12_and_from_the_scene_otherwise(int? mode, int level, string text)
    {
        using var game = new GameHost();
        var b = StartBriefing(game, mode, level, "Scene text.");
        // The longest row has 64 characters and needs about 1.2 + 6.4 = 7.6 s, or some 460 frames
        // plus overruns, so 1200 frames leave ample room.
        game.Require(() => b.Ok.ActiveSelf, 1200);
        Assert.Equal(text, b.Label.Value);
    }

    [Fact]
    public void An_empty_label_gives_no_briefing_and_the_ok_button_stays_hidden()
    {
        using var game = new GameHost();
        var b = StartBriefing(game, 1, 14);
        // Five seconds is far beyond the 1.2 s lead, so a briefing that was going to start would
        // have typed something by now.
        game.StepSeconds(5f);
        Assert.False(b.Ok.ActiveSelf);
        Assert.Equal("", b.Label.Value);
        Assert.Equal(0, game.Played("textSound"));
    }

    [Fact]
    public void A_mode_other_than_1_or_2_starts_no_briefing()
    {
        using var game = new GameHost();
        var b = StartBriefing(game, 3, 2, "Scene text.");
        // In mode 1 the level 2 text has 44 characters and would be finished after about 5.6 s.
        // After 8 s an untouched label therefore means that typing never began, not that it is
        // still waiting.
        game.StepSeconds(8f);
        Assert.Equal("Scene text.", b.Label.Value);
        Assert.False(b.Ok.ActiveSelf);
    }

    // --- Cash and health-pack read-outs ---

    [Fact]
    public void The_cash_label_shows_500_at_first_and_then_what_is_stored_the_next_frame()
    {
        // No cash is stored at the start, so 500 is the fallback for a missing key. Each later
        // value is written straight to the preferences without telling the component, so the label
        // can only follow by reading the store again on the next frame.
        using var game = new GameHost();
        Text label = null!;
        game.Load("Level1", () =>
        {
            var go = new GameObject("Cash");
            label = go.AddComponent<Text>();
            go.AddComponent<CashCalculator>();
        });
        game.Step();
        Assert.Equal("500", label.Value);
        game.Prefs.SetFloat("TotalCash", 1250f);
        game.Step();
        Assert.Equal("1250", label.Value);
        // A fraction is kept rather than rounded, while 1250 is shown without decimals.
        game.Prefs.SetFloat("TotalCash", 62.5f);
        game.Step();
        Assert.Equal("62.5", label.Value);
    }

    [Fact]
    public void The_pack_label_gives_a_first_start_two_packs_and_follows_the_stock()
    {
        using var game = new GameHost();
        Text label = null!;
        game.Load("Level1", () =>
        {
            var go = new GameObject("Packs");
            label = go.AddComponent<Text>();
            go.AddComponent<healthCalculate>();
        });
        game.Step();
        Assert.Equal("2", label.Value);
        // The default of -1 tells a missing key from a stored one: reading 2 here proves that the
        // first start wrote the stock to the preferences and did not merely display it.
        Assert.Equal(2, game.Prefs.GetInt("healthPack", -1));
        game.Prefs.SetInt("healthPack", 0);
        game.Step();
        Assert.Equal("0", label.Value);
    }

    /// <summary>
    /// Guards the difference between no key and a key holding 0. If the start-up gift were given
    /// for any stock of zero, a player who had used the last pack would get two more on the next
    /// load.
    /// </summary>
    [Fact]
    public void A_stored_stock_of_zero_is_not_refilled()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("healthPack", 0);
        Text label = null!;
        game.Load("Level1", () => label = new GameObject("Packs").AddComponent<Text>());
        label.GameObject.AddComponent<healthCalculate>();
        game.Step();
        Assert.Equal("0", label.Value);
    }

    // --- Health-pack action ---

    [Theory]
    [InlineData(null, 40f, 100f, null, 40f)] // no stock at all
    [InlineData(0, 40f, 100f, 0, 40f)]
    [InlineData(2, 40f, 100f, 1, 100f)]
    [InlineData(2, 100f, 100f, 2, 100f)] // full health spends nothing
    [InlineData(1, 99.5f, 100f, 0, 100f)]
    [InlineData(3, 0.5f, 100f, 3, 0.5f)] // past saving: nothing spent
    [InlineData(1, 1f, 100f, 0, 100f)]
    public void One_press_spends_one_pack_to_refill_the_player(int? stock, float hp, float max, int? stockAfter, float hpAfter)
    {
        using var game = new GameHost();
        // A null stock leaves the key absent, so the first row covers a player who never received
        // any packs.
        if (stock is { } s) game.Prefs.SetInt("healthPack", s);
        PlayerCore core = null!;
        HealthPackAction action = null!;
        game.Load("Level1", () =>
        {
            core = new GameObject("FPS Player").AddComponent<PlayerCore>();
            core.hitPoints = hp;
            core.maximumHitPoints = max;
            action = new GameObject("HealthPackBtn").AddComponent<HealthPackAction>();
            action.playerCore = core;
        });
        game.Step();
        // The rows pin both ends of the range in which a pack is spent. At 0.5 hit points the
        // press does nothing, at 1 it refills to 100 and takes the stock from 1 to 0, at 99.5 it
        // still costs a whole pack, and at the maximum it costs nothing.
        action.UseHealthPack();
        Assert.Equal(hpAfter, core.hitPoints);
        // A null expectation turns into -1, the same default the read uses, so the assertion also
        // fails if the press creates the key with a value such as 0.
        Assert.Equal(stockAfter ?? -1, game.Prefs.GetInt("healthPack", -1));
    }

    /// <summary>
    /// The first press refills 30 to 100 and takes the stock from 2 to 1. The second finds the
    /// player at full health and spends nothing, so a quick double tap doesn't waste a pack.
    /// </summary>
    [Fact]
    public void Two_presses_with_two_packs_and_a_hurt_player_leave_one_pack_and_full_health()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("healthPack", 2);
        PlayerCore core = null!;
        HealthPackAction action = null!;
        game.Load("Level1", () =>
        {
            core = new GameObject("FPS Player").AddComponent<PlayerCore>();
            core.hitPoints = 30f;
            action = new GameObject("HealthPackBtn").AddComponent<HealthPackAction>();
        });
        game.Step();
        action.UseHealthPack(); // found through the player's own instance
        action.UseHealthPack();
        Assert.Equal(100f, core.hitPoints);
        Assert.Equal(1, game.Prefs.GetInt("healthPack", -1));
    }

    // --- Health read-out ---

    private sealed record Health(PlayerCore Core, GameController Controller, HealthReadout Readout);

    /// <summary>
    /// Starts level 1 in mode 1 and then adds the player and the read-out to the running scene. The
    /// hit points and the maximum are set before the step, so the read-out's first frame already
    /// sees them. The enemyWin clip is assigned here so that Played can count it by name.
    /// </summary>
    private static Health StartHealth(GameHost game, float hp, float max)
    {
        Health h = null!;
        game.Prefs.SetInt("Mode", 1);
        game.Prefs.SetInt("currentLevel", 1);
        var scene = MissionScene.Start(game);
        var gc = scene.Controller;
        var core = new GameObject("FPS Player").AddComponent<PlayerCore>();
        core.hitPoints = hp;
        core.maximumHitPoints = max;
        var readout = gc.mainPanel!.AddComponent<HealthReadout>();
        readout.playerCore = core;
        scene.Sound.enemyWin = TestClips.Make("enemyWin");
        h = new Health(core, gc, readout);
        game.Step();
        return h;
    }

    /// <summary>
    /// The bar is a fraction of the maximum and the label the same ratio in percent: 37 / 80 =
    /// 0.4625 fills the bar to 0.4625 and reads 46%. At 130 of 100 the two part ways, since the bar
    /// stops at 1 while the text goes on to 130%. Zero hit points must still be drawn although they
    /// also fail the mission.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f, "100%")]
    [InlineData(37f, 80f, 0.4625f, "46%")]
    [InlineData(50.5f, 101f, 0.5f, "50%")]
    [InlineData(130f, 100f, 1f, "130%")]
    [InlineData(0f, 100f, 0f, "0%")]
    public void The_bar_and_the_percentage_follow_the_hit_points(float hp, float max, float fill, string text)
    {
        using var game = new GameHost();
        var h = StartHealth(game, 100f, max);
        h.Core.hitPoints = hp;
        game.Step();
        Assert.Equal(fill, h.Controller.Healthbar!.FillAmount, 4);
        Assert.Equal(text, h.Controller.HealthTxt!.Value);
    }

    /// <summary>
    /// Values repeat on purpose: going 63, 100, 63 would catch a read-out that only reacts to
    /// falling health or remembers a stale text. The last pair, 63 to 62.4, is a change of less
    /// than one point that still alters the label.
    /// </summary>
    [Fact]
    public void The_percentage_follows_every_change_of_the_hit_points_and_back()
    {
        using var game = new GameHost();
        var h = StartHealth(game, 100f, 100f);
        foreach (var (hp, text) in new[] { (100f, "100%"), (63f, "63%"), (100f, "100%"), (63f, "63%"), (62.4f, "62%") })
        {
            h.Core.hitPoints = hp;
            game.Step();
            Assert.Equal(text, h.Controller.HealthTxt!.Value);
        }
    }

    /// <summary>
    /// The limit is 1, not 0, and it is inclusive: 1 fails and 1.01 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(1.01f, false)]
    public void Hit_points_of_1_or_less_fail_the_mission_0_4_s_later_with_the_enemy_win_call_at_once(float hp, bool fails)
    {
        using var game = new GameHost();
        var h = StartHealth(game, 100f, 100f);
        h.Core.hitPoints = hp;
        game.Step();
        Assert.Equal(fails, h.Readout.failLevel);
        Assert.Equal(fails ? 1 : 0, game.Played("enemyWin"));
        Assert.False(h.Controller.gFailPanel!.ActiveSelf);
        // The two waits bracket the 0.4 s delay: after 0.38 s the panel must still be hidden,
        // after 0.43 s it must be up. The flag and the sound come in the very frame the health
        // drops.
        game.StepSeconds(0.38f);
        Assert.False(h.Controller.gFailPanel.ActiveSelf);
        game.StepSeconds(0.05f);
        Assert.Equal(fails, h.Controller.gFailPanel.ActiveSelf);
        Assert.Equal(fails, game.Log.Contains("Fail the Game"));
        if (!fails) return;
        // The hit points stay at or below the limit all this time, so a count still at 1 shows
        // that the failure is triggered once and not on each frame.
        game.StepSeconds(1f);
        Assert.Equal(1, game.Played("enemyWin"));
    }

    [Fact]
    public void Without_a_health_bar_the_players_death_still_fails_the_mission()
    {
        using var game = new GameHost();
        var h = StartHealth(game, 100f, 100f);
        // The bar is removed before the health drops, so the frame that detects the death already
        // runs without it. Failing the mission must not depend on having something to draw.
        h.Controller.Healthbar = null;
        h.Core.hitPoints = 0f;
        game.Step();
        game.StepSeconds(0.5f);
        Assert.True(h.Controller.gFailPanel!.ActiveSelf);
    }

    [Fact]
    public void The_read_out_scales_to_the_strength_the_level_set_up_wrote()
    {
        using var game = new GameHost();
        HealthReadout readout = null!;
        // Created before the set-up component, so its first-frame start runs first; it finds the player by itself.
        var s = SetupScene.Start(game, 1, 1, 1, first: () => readout = new GameObject("HealthRead").AddComponent<HealthReadout>());
        // The read-out starts before the level set-up has written the player's strength, so the
        // maximum of 80 has to reach it after its own start.
        Assert.Equal(80f, readout.totalHealth);
        Assert.Same(s.Core, readout.playerCore);
        var bar = new GameObject("Healthbar").AddComponent<Image>();
        // The bar is attached only after the scene is running, and the read-out must pick it up on
        // the next frame: 20 / 80 = 0.25.
        GameController.Instance!.Healthbar = bar;
        s.Core.hitPoints = 20f;
        game.Step();
        Assert.Equal(0.25f, bar.FillAmount, 4);
    }

    // --- Terrain textures ---

    private static Texture Tex(string name) => Texture.FromPixels(name, new TexturePixels(2, 2));

    /// <summary>
    /// Textures are matched to layers by index up to the shorter of the two lists. With 3 layers
    /// and 1 texture, layer 0 becomes new0, layers 1 and 2 keep old1 and old2, and a warning is
    /// logged. With 2 layers and 3 textures the third is left over without a warning.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    public void The_terrain_layers_take_the_scene_textures_and_keep_their_tiling(int layers, int textures)
    {
        using var game = new GameHost();
        Terrain terrain = null!;
        // Each layer gets its own tile size and offset, such as (4, 5) and (0, 1) for the first,
        // so tiling that was lost or moved to another layer would show up below.
        var old = Enumerable.Range(0, layers).Select(i => new TerrainLayer(Tex("old" + i), new Vector2(4 + i, 5), new Vector2(i, 1))).ToArray();
        var fresh = Enumerable.Range(0, textures).Select(i => (Texture?)Tex("new" + i)).ToArray();
        game.Load("Level1", () =>
        {
            terrain = new GameObject("Terrain").AddComponent<Terrain>();
            terrain.Layers = old;
            var change = new GameObject("TerrainTextureChnage").AddComponent<TerrainTextureChnage>();
            change.terrain = terrain;
            change.TextureIn = fresh;
        });
        game.Step();
        var now = terrain.Layers;
        Assert.Equal(layers, now.Length);
        for (int i = 0; i < layers; i++)
        {
            Assert.Equal(i < textures ? "new" + i : "old" + i, now[i].Texture!.Name);
            Assert.Equal(old[i].TileSize, now[i].TileSize);
            Assert.Equal(old[i].TileOffset, now[i].TileOffset);
        }
        Assert.True(game.Log.Contains("Terrian Texture..."));
        Assert.Equal(textures < layers, game.Log.WarningCount > 0);
    }
}
