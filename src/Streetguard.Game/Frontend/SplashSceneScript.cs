using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The splash screen: a counter that climbs from 1 to 100 ten times a second after a short pause, a new tip
/// at every tenth step (entries 0 to 8 of <see cref="str"/>), and a spinning loading circle. At 100 it
/// opens "MainMenu", 10.2 s after its first frame.
/// </summary>
public sealed class SplashSceneScript : Behaviour
{
    private const string NextScene = "MainMenu";

    public Text? counter;
    public Text? txtString;
    public string?[] str = Array.Empty<string?>();

    public int count;
    public int i;

    public float LoadingCircleSpeed = 300f;
    /// <summary>The image that spins; set by the scene.</summary>
    public RectTransform? LoadingCircle;
    public bool useTimeScale;

    protected override void OnCreate() => Time.Scale = 1f;

    protected override void OnStart()
    {
        if (counter != null) counter.Value = "0";
        InvokeRepeating(nameof(CounterCalculate), 0.3f, 0.1f);
    }

    protected override void OnUpdate() => LoadingCircleStep.Spin(LoadingCircle, LoadingCircleSpeed, useTimeScale);

    private void CounterCalculate()
    {
        count += 1;
        if (counter != null) counter.Value = count.ToString(CultureInfo.InvariantCulture);
        if (count % 10 != 0) return;
        if (count == 100)
        {
            CancelInvoke(nameof(CounterCalculate));
            OnLoadNewScene();
            return;
        }
        // A short tip list leaves the last tip up; the count goes on regardless.
        if (txtString != null && str != null && i >= 0 && i < str.Length && str[i] != null) txtString.Value = str[i]!;
        i += 1;
    }

    public void OnLoadNewScene() => SceneManager.LoadScene(NextScene);
}
