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

    private float shownCash;
    private string? cashText;

    private void Show()
    {
        tcash = PreferenceStore.GetFloat(Constant._Cash, 500f);
        // Shown every frame, changed rarely: the text is rebuilt only for a new amount.
        if (cashText == null || !tcash.Equals(shownCash))
        {
            shownCash = tcash;
            cashText = tcash.ToString(CultureInfo.InvariantCulture);
        }
        if (txt != null) txt.Value = cashText;
    }
}
