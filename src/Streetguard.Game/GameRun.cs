using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.State;

namespace Streetguard.Game;

/// <summary>
/// The game's process-wide state in one list. <see cref="Reset"/> puts all of it back to what a new
/// process starts with, so each test (or a tool running several sessions) begins like a fresh run.
/// Every static singleton or static field of the game belongs here.
/// </summary>
public static class GameRun
{
    public static void Reset()
    {
        // The engine's default key table is the game's, in every runtime this process makes from here on.
        Platform.Kit.PlayerBindings.Register();
        Textures.GameTextures.Register();
        Constant.ResetToStart();
        GameConfig.Reset();
        AudioManager._Instance = null;
        GameController.Instance = null;
        MissionStats.Reset();
        LevelManager.Instance = null;
        LevelManager1.Instance = null;
        PlayerInitlize.Instance = null;
        PlayerInitlize1.Instance = null;
        EnemyWaveHandler._instance = null;
        AdsManager.ResetForNewRun();
        MediationSdk.Reset();
        NativeAdService.Reset();
        UserPreferences.ResetForNewRun();
        DesktopSettings.FpsCounterThisRun = false;
        DesktopSettings.MonitorSize = default;
        DesktopSettings.ResetDifficultyInForce();
        Platform.Kit.PlayerCore.Instance = null;
        Platform.Kit.PlayerArsenal.Instance = null;
        Player.CameraControl._Instance = null;
        Player.CameraFade1.Instance = null;
        Player.CameraFade2.Instance = null;
    }
}
