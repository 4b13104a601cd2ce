using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// Sets up a mode-2 level like <see cref="PlayerInitlize"/>, without moving the companion or touching the background
/// sound; the night levels that need it get an extra light. Once the mission is won the wave objects and every
/// spawner are put away, so nothing new walks in behind the end panel.
/// </summary>
public sealed class PlayerInitlize1 : Behaviour
{
    public static PlayerInitlize1? Instance;

    public const string WaveManagerName = "Wave Manager";
    public const string SpawnerTag = "Spawner";

    public GameObject? fpsPlayer;
    public GameObject? fpsCamera;
    public GameObject? fpsCompanion;
    public GameObject?[] level = new GameObject?[Constant.LevelCount];
    public GameObject?[] playerPos = new GameObject?[Constant.LevelCount];
    public GameObject?[] companionPos = new GameObject?[Constant.LevelCount];
    public GameObject? extraLight;

    public int lCoun;
    public bool isWaveObjectHide;

    /// <summary>Whether the extra light is on for <paramref name="level"/> when the stored mode is <paramref name="mode"/>.</summary>
    public static bool ExtraLightOn(int mode, int level) => mode == 2 && level is 1 or 2 or 3 or 7 or 8 or 11 or 12 or 13;

    protected override void OnCreate()
    {
        lCoun = PreferenceStore.GetInt(Constant._CurrentLevel, 1);
        if (!Alive(Instance)) Instance = this;
        isWaveObjectHide = false;
        LevelSetup.DeactivateAll(level);
        if (Alive(extraLight)) extraLight!.SetActive(ExtraLightOn(PreferenceStore.GetInt("Mode", 0), lCoun));
    }

    protected override void OnStart()
    {
        Invoke(nameof(_OnGoCalling), PlayerInitlize.GoDelay);
        if (!LevelSetup.InRange(lCoun, "PlayerInitlize1")) return;

        var root = LevelSetup.At(level, lCoun, "level");
        if (root != null)
        {
            root.SetActive(true);
            Log.Info("Object ----" + root.Name);
        }
        LevelSetup.PlacePlayer(fpsPlayer, fpsCamera, LevelSetup.At(playerPos, lCoun, "playerPos"));
        LevelSetup.ApplyStrength(2, lCoun, fpsPlayer, fpsCompanion);
    }

    protected override void OnUpdate()
    {
        if (!Constant.isLevelUp || isWaveObjectHide) return;
        isWaveObjectHide = true;
        var waves = GameObject.Find(WaveManagerName);
        if (waves == null) return;
        waves.SetActive(false);
        foreach (var spawner in GameObject.FindGameObjectsWithTag(SpawnerTag)) spawner.SetActive(false);
    }

    public void _OnGoCalling()
    {
        if (Alive(AudioManager._Instance)) AudioManager._Instance!.OnGoSound();
    }
}
