using System.Globalization;
using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Content.Levels;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Storage;
using Streetguard.Game.Ads;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Sounds;
using Streetguard.Game.State;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Builds the two level scenes: "Level1" (mode 1, the day city, with the companion) and "Level2" (mode 2, the night
/// city). Each holds its city, the content of all sixteen levels of its mode read from the level file (one inactive
/// root per level, switched on by the set-up component), the player rig with its controls, the mission controller
/// with the HUD and panels, the sound service, the first-run defaults and the advert facade. A chosen level whose
/// data does not pass the checks is not built: the scene logs why and says so on screen instead.
/// </summary>
public static partial class LevelSceneBuilder
{
    public const string Level1 = "Level1";
    public const string Level2 = "Level2";
    public const string LevelSelectionScene = "Level Selection";
    public const string ExtraLightName = "Extra Light";

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Level1, BuildLevel1);
        registry.Register(Level2, BuildLevel2);
    }

    public static void BuildLevel1() => Build(mode: 1);

    public static void BuildLevel2() => Build(mode: 2);

    /// <summary>The levels of <paramref name="mode"/> checked against <paramref name="city"/> (its navigation must be baked).</summary>
    public static LevelDataSet LoadLevels(int mode, CityBuild city)
    {
        var set = LevelDataFile.Load(mode);
        new LevelDataValidator(city.Areas, Runtime.Current.Navigation.Grid).ValidateAll(set);
        return set;
    }

    private static void Build(int mode)
    {
        bool night = mode == 2;
        new GameObject("VariableIntilize").AddComponent<VariableIntilize>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        var sound = BuildSoundService();

        // The city's background loop is the service's third source: the controller mutes it when the
        // mission ends and hides its object while time stands still. It is the mission's music, so the
        // music setting scales it too (the level's music source has no clip of its own).
        sound.thirdFollowsMusic = true;
        var bg = sound.adSource[2]!;
        bg.Clip = LevelSounds.Get(night ? ClipNames.AmbientNight : ClipNames.AmbientCity);
        bg.Loop = true;
        bg.PlayOnWake = true;

        var city = CityBuilder.Build(CityLayouts.ForMode(mode), night);
        // Each mode's scene lays its own ground over the city's outskirts: worn by day, darker patched asphalt by night.
        var ground = new GameObject("TerrainTextureChnage").AddComponent<TerrainTextureChnage>();
        ground.terrain = city.Ground;
        ground.TextureIn = [TextureLibrary.Get(night ? "asphalt#7" : "asphalt#3")];
        var levels = LoadLevels(mode, city);
        int chosen = PreferenceStore.GetInt(Constant._CurrentLevel, 1);
        if (!levels.IsPlayable(chosen))
        {
            BuildUnavailable(mode, chosen, levels, city);
            return;
        }

        var chosenData = levels.Get(chosen)!;
        var chosenArea = city.Areas.Get(chosenData.Area)!;
        var grid = Runtime.Current.Navigation.Grid;
        var start = LevelPoint(chosenArea, chosenData.Player.At, grid);

        new GameObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();
        var rig = PlayerRigPrefab.Spawn(start, chosenData.Player.Yaw);
        PlayerControlsPrefab.Build(rig, showHealth: false);

        var voices = new NpcVoices();
        AI? companion = null;
        GameObject? companionObject = null;
        if (mode == 1)
        {
            companion = CompanionPrefab.Build(voices);
            companionObject = companion.GameObject;
            companionObject.SetActive(false);
        }

        var npcs = new LevelNpcs((faction, variant, name) => EnemySoldierPrefab.Build(voices, name, faction, variant).GameObject);
        float playerOrigin = rig.Player.Transform.Position.Y - start.Y;
        var roots = new GameObject?[Constant.LevelCount];
        var playerMarks = new GameObject?[Constant.LevelCount];
        var companionMarks = new GameObject?[Constant.LevelCount];
        for (int n = 1; n <= Constant.LevelCount; n++)
        {
            var data = levels.Get(n);
            if (data == null || !levels.IsPlayable(n)) continue;
            var built = LevelRootBuilder.Build(data, city.Areas.Get(data.Area)!, grid, npcs, companion, playerOrigin);
            roots[n - 1] = built.Root;
            playerMarks[n - 1] = built.PlayerMarker;
            companionMarks[n - 1] = built.CompanionMarker;
        }

        var setup = new GameObject(mode == 1 ? "PlayerInitlize" : "PlayerInitlize1");
        if (mode == 1)
        {
            var s = setup.AddComponent<PlayerInitlize>();
            s.fpsPlayer = rig.Player;
            s.fpsCamera = rig.Look.GameObject;
            s.fpsCompanion = companionObject;
            s.level = roots;
            s.playerPos = playerMarks;
            s.companionPos = companionMarks;
        }
        else
        {
            var s = setup.AddComponent<PlayerInitlize1>();
            s.fpsPlayer = rig.Player;
            s.fpsCamera = rig.Look.GameObject;
            s.level = roots;
            s.playerPos = playerMarks;
            s.companionPos = companionMarks;
            s.extraLight = BuildExtraLight();
        }
        new GameObject("PlayerWeaponPickup").AddComponent<PlayerWeaponPickup>();

        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.bgSound = bg;
        BuildCanvas(gc, rig, new Briefing(mode, chosen, chosenData, chosenArea));
    }

    /// <summary>A level point in the world: the area's crossing plus (x, z), on the grid's ground.</summary>
    private static Vector3 LevelPoint(CityArea area, Vector2 p, Engine.Navigation.NavGrid grid)
    {
        var w = new Vector3(area.Center.X + p.X, 0f, area.Center.Z + p.Y);
        return w with { Y = grid.GroundHeight(w) };
    }

    // A second, cool fill light for the darkest night levels (which ones is the mode-2 set-up's rule).
    private static GameObject BuildExtraLight()
    {
        var go = new GameObject(ExtraLightName);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.55f, 0.62f, 0.85f);
        light.Intensity = 0.45f;
        light.CastShadows = false;
        go.Transform.Rotation = Angles.Euler(55f, -140f, 0f);
        return go;
    }

    private static AudioManager BuildSoundService()
    {
        var am = SoundServiceBuilder.Build("bgSound");
        am.LevelFialSound = LevelSounds.Get(ClipNames.LevelFailed);
        am.LevelCompleteSound = LevelSounds.Get(ClipNames.LevelComplete);
        am.textSound = LevelSounds.Get(ClipNames.Typewriter);
        am.enemyDiedSound = LevelSounds.Get(ClipNames.DeathGrunt);
        am.coinCountSound = LevelSounds.Get(ClipNames.Coin);
        am.goGOGo = LevelSounds.Get(ClipNames.GoCall);
        am.enemyWin = LevelSounds.Get(ClipNames.LevelFailed);
        return am;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the HUD tells about the chosen level.</summary>
    private sealed record Briefing(int Mode, int Level, LevelData Data, CityArea Area);
}
