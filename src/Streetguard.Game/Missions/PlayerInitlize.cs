/*
 * Prepares the chosen mode-1 level in two steps. Creation reads the stored level number and
 * switches all level roots off; start then switches on the chosen one, places player and companion
 * and applies their strength. The guarded look-ups in LevelSetup let a missing entry skip its own
 * step while the rest still runs.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// Sets up a mode-1 level: switches on the chosen level's root (all sixteen start off), puts the player and the
/// companion at that level's markers, gives both the level's strength and plays the "go" call 1.5 s in.
/// </summary>
public sealed class PlayerInitlize : Behaviour
{
    public static PlayerInitlize? Instance;

    public const float GoDelay = 1.5f;

    public GameObject? fpsPlayer;
    public GameObject? fpsCamera;
    public GameObject? fpsCompanion;
    public GameObject?[] level = new GameObject?[Constant.LevelCount];
    public GameObject?[] playerPos = new GameObject?[Constant.LevelCount];
    public GameObject?[] companionPos = new GameObject?[Constant.LevelCount];

    public int lCoun;

    protected override void OnCreate()
    {
        if (!Alive(Instance)) Instance = this;
        // HudKeys takes a scale of 0 as the player not being in control.
        Time.Scale = 1f;
        lCoun = PreferenceStore.GetInt(Constant._CurrentLevel, 1);
        LevelSetup.DeactivateAll(level);
    }

    protected override void OnStart()
    {
        // Scheduled before the range check, so the call sounds even when the level number is
        // refused.
        Invoke(nameof(_OnGoCalling), GoDelay);
        if (!LevelSetup.InRange(lCoun, "PlayerInitlize")) return;

        var root = LevelSetup.At(level, lCoun, "level");
        if (root != null)
        {
            Log.Info("Object ----" + root.Name);
            root.SetActive(true);
        }
        var gc = GameController.Instance;
        if (Alive(gc) && Alive(gc!.bgSound)) gc.bgSound!.GameObject.SetActive(true);

        LevelSetup.PlacePlayer(fpsPlayer, fpsCamera, LevelSetup.At(playerPos, lCoun, "playerPos"));

        var mark = LevelSetup.At(companionPos, lCoun, "companionPos");
        // Without a marker the companion is neither moved nor switched on here.
        if (Alive(fpsCompanion) && mark != null)
        {
            fpsCompanion!.Transform.Position = mark.Transform.Position;
            fpsCompanion.Transform.Rotation = mark.Transform.Rotation;
            fpsCompanion.SetActive(true);
        }

        // Level 3 gives the player 120 hit points, the companion 100 and damage 3. HealthReadout
        // takes its maximum from this on its first update.
        LevelSetup.ApplyStrength(1, lCoun, fpsPlayer, fpsCompanion);
    }

    public void _OnGoCalling()
    {
        if (Alive(AudioManager._Instance)) AudioManager._Instance!.OnGoSound();
    }
}
