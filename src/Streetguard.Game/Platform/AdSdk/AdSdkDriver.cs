using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Advances the advert service on real time, so adverts load and close while the game is paused.</summary>
internal sealed class AdSdkDriver : Behaviour
{
    internal MediationAgent? Agent;

    protected override void OnUpdate() => Agent?.Tick(Time.UnscaledDelta);
}
