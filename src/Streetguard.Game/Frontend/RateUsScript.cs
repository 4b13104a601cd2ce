using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Engine.Storage;
using Streetguard.Game.Config;
using Streetguard.Game.Missions;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The rate dialog the mission controller shows after every second win. Each answer hands the level back to the
/// controller's completion step and hides the dialog; rating now and never both stop the dialog for good.
/// </summary>
public sealed class RateUsScript : Behaviour
{
    public void Rate()
    {
        PreferenceStore.SetString("RateUs", "yes");
        Links.Open(GameConfig.Current.Links.Store);
        Continue();
    }

    public void Later() => Continue();

    public void Never()
    {
        PreferenceStore.SetString("RateUs", "yes");
        Continue();
    }

    // Outside a level (the main menu) there is no completion step to continue.
    private void Continue()
    {
        var controller = GameController.Instance;
        if (Alive(controller)) controller!.OnComplete();
        GameObject.SetActive(false);
    }
}
