/*
 * Keeps one of two level grids and its outline visible, with the choice held in the preference
 * store so it outlasts the screen. Enabling hides all four objects, reads the stored number and
 * ends in the same public handler that a direct call would use. Each handler writes its number,
 * switches both pairs, then cancels pending work on both grids and plays the button sound.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The two mode tabs of "Level Selection": each shows its mode's level grid and highlight and stores the
/// mode under "Mode". Enabling restores the stored mode (mode 2 unless 1 is stored).
/// </summary>
public sealed class modeSelection : Behaviour
{
    public GameObject? mode1Outline;
    public GameObject? mode2Outline;
    public GameObject? mode1Level;
    public GameObject? mode2Level;

    protected override void OnEnable()
    {
        // Anything but 1 takes the else branch, where _OnMode2 writes 2 back: a stored 5 becomes
        // 2.
        int m = PreferenceStore.GetInt("Mode", 2);
        SetShown(mode1Outline, false);
        SetShown(mode2Outline, false);
        SetShown(mode1Level, false);
        SetShown(mode2Level, false);
        if (m == 1)
        {
            SetShown(mode1Outline, true);
            SetShown(mode1Level, true);
            _OnMode1();
        }
        else
        {
            SetShown(mode2Outline, true);
            SetShown(mode2Level, true);
            _OnMode2();
        }
    }

    public void _OnMode1()
    {
        PreferenceStore.SetInt("Mode", 1);
        SetShown(mode1Level, true);
        SetShown(mode2Level, false);
        SetShown(mode1Outline, true);
        SetShown(mode2Outline, false);
        StopTypewriters();
        FrontendSound.Service?.buttonSound1();
    }

    public void _OnMode2()
    {
        PreferenceStore.SetInt("Mode", 2);
        SetShown(mode1Level, false);
        SetShown(mode2Level, true);
        SetShown(mode1Outline, false);
        SetShown(mode2Outline, true);
        StopTypewriters();
        FrontendSound.Service?.buttonSound1();
    }

    /// <summary>
    /// Saves nothing, since the handlers have already stored the mode.
    /// </summary>
    public void OnBack() => SceneManager.LoadScene("Weapon Selection");

    /// <summary>
    /// Covers both grids, including the one just shown; each carries a different manager type, and
    /// a missing one is skipped.
    /// </summary>
    private void StopTypewriters()
    {
        if (Alive(mode1Level)) mode1Level!.GetComponent<LevelManager>()?.OnCancelInvoke();
        if (Alive(mode2Level)) mode2Level!.GetComponent<LevelManager1>()?.OnCancelInvoke();
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }
}
