using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;
using Streetguard.Game.Textures;

namespace Streetguard.Bench;

/// <summary>Opens a mission the way the game does (stored mode and level, then the level scene) in a given runtime.</summary>
internal static class LevelRig
{
    public static string SceneOf(int mode) => mode == 2 ? "Level2" : "Level1";

    /// <summary>Registers every scene and applies the shipped settings, as the App does at start-up.</summary>
    public static void Prepare(Runtime rt)
    {
        rt.MakeCurrent();
        GameTextures.Register();
        SceneCatalog.RegisterAll(rt.Scenes.Registry);
        ContentResources.Settings.Load();
    }

    /// <summary>Stores the mission choice and builds its scene at once.</summary>
    public static void OpenMission(Runtime rt, int mode, int level)
    {
        rt.MakeCurrent();
        PreferenceStore.SetInt("Mode", mode);
        PreferenceStore.SetInt("currentLevel", level);
        if (!rt.Scenes.LoadImmediately(SceneOf(mode)))
            throw new InvalidOperationException($"Scene {SceneOf(mode)} is not registered.");
    }

    /// <summary>
    /// Opens the mission in <paramref name="host"/> with every soldier kept fighting (the player kept alive and every
    /// wave released after the first frames), as the frame measurements want it.
    /// </summary>
    public static KeepFighting StartFight(HeadlessHost host, int mode, int level)
    {
        OpenMission(host.Runtime, mode, level);
        var keepFighting = new KeepFighting(host.Runtime);
        host.BeforeFrame = _ => keepFighting.Apply();
        host.Step(5);
        keepFighting.ReleaseAllWaves(level);
        return keepFighting;
    }

    /// <summary>A headless host with the game's scenes registered.</summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(seed: 7);
        Prepare(host.Runtime);
        return host;
    }
}
