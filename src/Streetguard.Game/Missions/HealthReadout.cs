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
        // Set every frame, changed by every hit: the texts of the figures are kept, not rebuilt.
        return PercentText.Of((int)MathF.Round(p, MidpointRounding.ToEven));
    }

    private static readonly FigureText PercentText = new(0, 100, suffix: "%");
}
