using System.Collections;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// The mission briefing: 1.2 s after the level opens its text is typed into the label on this object, one character
/// every 0.1 s with a click each, and the OK button appears after the last. Levels 1 to 12 have the briefing of the
/// mode; for 13 to 16 the label keeps the text the scene gave it.
/// </summary>
public sealed class UITextTypeWriter : Behaviour
{
    public const float StartDelay = 1.2f;
    public const float CharacterDelay = 0.1f;

    public Text? txt;
    public string story = "";
    public GameObject? OkButton;
    public int levelNo = 1;
    public int number;

    /// <summary>The briefing of <paramref name="level"/> in <paramref name="mode"/>, or null where the scene's own text is used.</summary>
    public static string? Briefing(int mode, int level)
    {
        if (level < 1 || level > 12) return null;
        return mode switch
        {
            1 => level switch
            {
                1 => "Brevask, your first mission is kill the terrorist.",
                2 or 3 or 6 or 7 => "Brevask, your mission is kill the terrorist.",
                4 => "Good job Commando, now clean up the city...",
                5 => "You must kill dangerious terrorist which want destory your city.",
                10 => "Show your shooting skill commando.",
                _ => "Kill all terrorist into the city.",
            },
            2 => "Now survival mode start,you must kill all the enemy.",
            _ => null,
        };
    }

    protected override void OnStart()
    {
        int mode = PreferenceStore.GetInt("Mode", 1);
        if (mode == 1) Invoke(nameof(assigCurrentLevelText), StartDelay);
        else if (mode == 2) Invoke(nameof(assigCurrentLevelText1), StartDelay);
    }

    public void assigCurrentLevelText() => Begin(1);

    public void assigCurrentLevelText1() => Begin(2);

    private void Begin(int mode)
    {
        levelNo = PreferenceStore.GetInt(Constant._CurrentLevel, 0);
        txt = GetComponent<Text>();
        if (txt == null)
        {
            Log.Warn($"Briefing '{Name}' has no text label on its object; no briefing is typed.");
            return;
        }
        var own = Briefing(mode, levelNo);
        if (own != null) txt.Value = own;
        story = txt.Value;
        txt.Value = "";
        StartSequence("PlayText", PlayText());
    }

    /// <summary>
    /// The player's confirm or back key while the text types: the whole briefing shows at once with its OK button,
    /// as it would after the last character.
    /// </summary>
    public void Finish()
    {
        if (number >= story.Length && story.Length > 0) return;
        if (string.IsNullOrEmpty(story))
        {
            // Before the typing began: take the text it would type.
            CancelInvoke(nameof(assigCurrentLevelText));
            CancelInvoke(nameof(assigCurrentLevelText1));
            int mode = PreferenceStore.GetInt("Mode", 1);
            if (mode is not (1 or 2)) return;
            Begin(mode);
        }
        StopSequence("PlayText");
        if (txt != null) txt.Value = story;
        number = story.Length;
        if (Alive(OkButton)) OkButton!.SetActive(true);
    }

    private IEnumerator PlayText()
    {
        foreach (char c in story)
        {
            if (txt != null) txt.Value += c;
            yield return Wait.Seconds(CharacterDelay);
            number++;
            if (number == story.Length && Alive(OkButton)) OkButton!.SetActive(true);
            if (Alive(AudioManager._Instance)) AudioManager._Instance!.txtWriteeSound();
        }
    }
}
