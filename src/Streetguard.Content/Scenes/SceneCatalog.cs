using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;

namespace Streetguard.Content.Scenes;

/// <summary>Every scene the game can open, by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneRegistry registry)
    {
        LevelSceneBuilder.Register(registry);
        WeaponStoreScene.Register(registry);
        DemoScene.Register(registry);
        CityViewerScene.Register(registry);
        SplashScene.Register(registry);
        ConsentScene.Register(registry);
        MainMenuScene.Register(registry);
        LevelSelectionScene.Register(registry);
        RangeScene.Register(registry);
        SkirmishScene.Register(registry);
    }

    /// <summary>
    /// The scene the game starts in: the consent screen until the player has accepted the privacy policy once
    /// ("CountPolicy" = 1), the splash screen from then on. Both go on to "MainMenu".
    /// </summary>
    public static string FirstScene() => PreferenceStore.GetInt("CountPolicy", 0) == 1 ? SplashScene.Name : ConsentScene.Name;
}
