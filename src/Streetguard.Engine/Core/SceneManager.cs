/*
 * Forwards to the scene director of Runtime.Current, so every member throws
 * InvalidOperationException while no runtime exists.
 */
namespace Streetguard.Engine.Core;

/// <summary>Scene changes of the current runtime.</summary>
public static class SceneManager
{
    /// <summary>
    /// True means only that the swap is queued; a later call before frame end replaces the name.
    /// </summary>
    public static bool LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);
    public static bool ReloadCurrentScene() => Runtime.Current.Scenes.ReloadCurrentScene();
    public static SceneLoad LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadSceneAsync(name);
    public static string ActiveSceneName => Runtime.Current.Scenes.ActiveSceneName;
}
