using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Missions;

/// <summary>Shows the health packs in stock on the label of its object; a first start is given two.</summary>
public sealed class healthCalculate : Behaviour
{
    public const string HealthPackKey = "healthPack";
    public const int FirstPacks = 2;

    private Text? label;

    protected override void OnStart()
    {
        if (!PreferenceStore.HasKey(HealthPackKey)) PreferenceStore.SetInt(HealthPackKey, FirstPacks);
        label = GetComponent<Text>();
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        if (label != null) label.Value = PreferenceStore.GetInt(HealthPackKey, 0).ToString(CultureInfo.InvariantCulture);
    }
}
