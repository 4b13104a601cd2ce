using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>Shows the stored cash on the label of its object, read every frame so a change anywhere shows at once.</summary>
public sealed class CashCalculator : Behaviour
{
    public Text? txt;
    public float tcash;

    protected override void OnStart()
    {
        txt = GetComponent<Text>();
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        tcash = PreferenceStore.GetFloat(Constant._Cash, 500f);
        if (txt != null) txt.Value = tcash.ToString(CultureInfo.InvariantCulture);
    }
}
