using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// Drives the mission controller's health bar and percentage from the player's hit points, and fails the mission
/// 0.4 s after they fall to 1 or below (the enemy-win call sounds at once). The maximum is taken on the first frame
/// update, after every first-frame start has run, so the level set-up's strength is the one it scales to.
/// </summary>
public sealed class HealthReadout : Behaviour
{
    public const float FailDelay = 0.4f;

    public PlayerCore? playerCore;
    public float totalHealth;
    public float currentHealth;
    public bool failLevel;

    private Text? label;
    private bool taken;
    private bool warnedNoPlayer;

    protected override void OnStart()
    {
        if (!Alive(playerCore)) playerCore = PlayerCore.Instance;
        label = GetComponent<Text>();
        failLevel = false;
    }

    protected override void OnUpdate()
    {
        if (!Alive(playerCore))
        {
            if (!warnedNoPlayer) Log.Warn("HealthReadout: no player to read; the health bar stands still.");
            warnedNoPlayer = true;
            return;
        }
        var gc = Alive(GameController.Instance) ? GameController.Instance : null;
        if (!taken)
        {
            taken = true;
            totalHealth = playerCore!.maximumHitPoints;
            currentHealth = playerCore.hitPoints;
            if (totalHealth <= 0f) Log.Warn("HealthReadout: the player's maximum hit points are not above 0; the bar shows empty.");
            if (gc?.Healthbar != null) gc.Healthbar.FillAmount = Fraction();
        }

        if (label != null) label.Value = "";
        currentHealth = playerCore!.hitPoints;
        if (gc?.Healthbar != null)
        {
            gc.Healthbar.FillAmount = Math.Clamp(Fraction(), 0f, 1f);
            if (gc.HealthTxt != null) gc.HealthTxt.Value = Percent();
        }
        // Death fails the mission whether or not a bar is there to show it.
        if (currentHealth <= 1f && !failLevel)
        {
            failLevel = true;
            Invoke(nameof(levelFailCal), FailDelay);
            if (Alive(AudioManager._Instance)) AudioManager._Instance!.OnEnemyWin();
        }
    }

    public void levelFailCal()
    {
        Log.Info("Fail the Game");
        if (Alive(GameController.Instance)) GameController.Instance!.OnFail();
    }

    private float Fraction() => totalHealth > 0f ? Math.Clamp(currentHealth / totalHealth, 0f, 1f) : 0f;

    private string Percent()
    {
        float p = totalHealth > 0f ? currentHealth / totalHealth * 100f : 0f;
        int value = (int)MathF.Round(p, MidpointRounding.ToEven);
        // Set every frame, changed only by a hit: the text is kept until the figure changes.
        if (percentText == null || value != shownPercent)
        {
            shownPercent = value;
            percentText = value.ToString(CultureInfo.InvariantCulture) + "%";
        }
        return percentText;
    }

    private int shownPercent;
    private string? percentText;
}
