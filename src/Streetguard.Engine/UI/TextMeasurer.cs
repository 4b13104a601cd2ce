namespace Streetguard.Engine.UI;

/// <summary>
/// The process-wide text measurer used by layout. Starts as the estimate; the UI renderer installs the real
/// font measurer once its fonts are loaded (fonts belong to the window, which is one per process).
/// </summary>
public static class TextMeasurer
{
    private static ITextMeasurer current = new EstimateTextMeasurer();

    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            current = value ?? new EstimateTextMeasurer();
            Version++;
        }
    }

    /// <summary>Bumped when the measurer changes, so cached layouts are redone.</summary>
    public static int Version { get; private set; }
}
