using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Advances an advert service on real time, so adverts load and close while the game is paused.</summary>
internal sealed class AdSdkDriver : Behaviour
{
    internal Action<float>? Tick;

    protected override void OnUpdate() => Tick?.Invoke(Time.UnscaledDelta);

    /// <summary>A driver on its own object outside the scenes, so the service survives scene changes.</summary>
    internal static AdSdkDriver Create(Runtime runtime, string name, Action<float> tick)
    {
        var go = new GameObject(runtime, name);
        GameObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<AdSdkDriver>();
        driver.Tick = tick;
        return driver;
    }
}
