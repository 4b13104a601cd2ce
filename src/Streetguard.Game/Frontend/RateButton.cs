using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Game.Config;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

/// <summary>A button that opens the game's own store page, with a click.</summary>
public sealed class RateButton : Behaviour
{
    public void RateButtonClick()
    {
        FrontendSound.Service?.buttonSound();
        Links.Open(GameConfig.Current.Links.Store);
    }
}
