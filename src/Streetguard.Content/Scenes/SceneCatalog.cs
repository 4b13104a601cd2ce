using Streetguard.Engine.Core;

namespace Streetguard.Content.Scenes;

/// <summary>Every scene the game can open, by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneRegistry registry)
    {
        LevelSceneBuilder.Register(registry);
        DemoScene.Register(registry);
        CityViewerScene.Register(registry);
    }
}
