namespace Streetguard.Content.Files;

/// <summary>Where the text of a content file came from.</summary>
public enum ContentOrigin
{
    /// <summary>The player's own copy in the data folder's <c>content/</c>.</summary>
    PlayerCopy,

    /// <summary>The file shipped beside the game.</summary>
    Shipped,

    /// <summary>The copy built into the game, read only when the shipped file is missing or unreadable.</summary>
    BuiltIn,

    /// <summary>Found nowhere; the reader falls back to its defaults.</summary>
    Missing,
}
