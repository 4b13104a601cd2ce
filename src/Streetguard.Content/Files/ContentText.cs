namespace Streetguard.Content.Files;

/// <summary>
/// The text of one content file and where it came from. <see cref="Label"/> is the name its problems are reported
/// under: a player's copy by its full path (so the player knows which file to mend), the game's own by its name.
/// </summary>
public sealed record ContentText(string Name, string? Text, ContentOrigin Origin, string? Path)
{
    public string Label => Origin == ContentOrigin.PlayerCopy && Path != null ? Path : Name;
}
