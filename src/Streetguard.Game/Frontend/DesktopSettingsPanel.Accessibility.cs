using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

// The accessibility page: one "◀ value ▶" row per setting of DesktopSettings.Accessibility. The mouse steps a row with its
// arrows; the keys pick a row (up and down) and step it (left and right, Enter forwards). Tab opens the page from the main one.
public sealed partial class DesktopSettingsPanel
{
    public GameObject? accessibilityPage;

    /// <summary>One value label per <see cref="DesktopSettings.Accessibility"/> entry.</summary>
    public Text?[] accessibilityTexts = Array.Empty<Text?>();

    /// <summary>One highlight per row, in the same order; the one of the row the keys work on is shown.</summary>
    public GameObject?[] accessibilityMarks = Array.Empty<GameObject?>();

    private int accessibilityRow;

    /// <summary>The row the keys work on.</summary>
    public int AccessibilityRow => accessibilityRow;

    public bool AccessibilityShown => Alive(accessibilityPage) && accessibilityPage!.ActiveSelf;

    public void ShowAccessibility()
    {
        Click();
        capturing = -1;
        if (Alive(mainPage)) mainPage!.SetActive(false);
        if (Alive(keysPage)) keysPage!.SetActive(false);
        if (Alive(accessibilityPage)) accessibilityPage!.SetActive(true);
        ShowAccessibilityValues();
    }

    /// <summary>Steps accessibility setting <paramref name="row"/> (of <see cref="DesktopSettings.Accessibility"/>) and puts it into force.</summary>
    public void StepAccessibility(int row, int step)
    {
        var settings = DesktopSettings.Accessibility;
        if (row < 0 || row >= settings.Count || step == 0) return;
        Click();
        accessibilityRow = row;
        switch (settings[row])
        {
            case FloatSetting f when f == DesktopSettings.UiScale: DesktopSettings.StepUiScale(step); break;
            case IntSetting i: i.Cycle(Math.Sign(step)); break;
        }
        ShowAccessibilityValues();
    }

    private void AccessibilityKeys()
    {
        if (!AccessibilityShown)
        {
            if (Alive(mainPage) && mainPage!.ActiveSelf && Input.GetKeyDown(Key.Tab)) ShowAccessibility();
            return;
        }
        int count = DesktopSettings.Accessibility.Count;
        if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.Tab)) MoveAccessibilityRow(1, count);
        else if (Input.GetKeyDown(Key.UpArrow)) MoveAccessibilityRow(-1, count);
        else if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.Enter)) StepAccessibility(accessibilityRow, 1);
        else if (Input.GetKeyDown(Key.LeftArrow)) StepAccessibility(accessibilityRow, -1);
    }

    private void MoveAccessibilityRow(int step, int count)
    {
        accessibilityRow = ((accessibilityRow + step) % count + count) % count;
        ShowAccessibilityValues();
    }

    private void ShowAccessibilityValues()
    {
        var settings = DesktopSettings.Accessibility;
        for (int i = 0; i < accessibilityTexts.Length && i < settings.Count; i++)
            Set(accessibilityTexts[i], settings[i].Describe());
        for (int i = 0; i < accessibilityMarks.Length; i++)
            if (Alive(accessibilityMarks[i]) && accessibilityMarks[i]!.ActiveSelf != (i == accessibilityRow)) accessibilityMarks[i]!.SetActive(i == accessibilityRow);
    }
}
