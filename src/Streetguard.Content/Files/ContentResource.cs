namespace Streetguard.Content.Files;

/// <summary>
/// A content file the game reads whole at start-up: its text is looked up as every content file is (the player's
/// copy, else the shipped one, else the copy built in; see <see cref="ContentFolder"/>) and handed, with the file's
/// label for its problems, to the loader that makes <typeparamref name="T"/> of it.
/// </summary>
public sealed class ContentResource<T>
{
    private readonly Func<string?, string, T> load;

    /// <param name="fileName">One of <see cref="ContentFolder.KnownFiles"/>.</param>
    /// <param name="load">Makes the result of the file's text (null when it is found nowhere) and its label.</param>
    public ContentResource(string fileName, Func<string?, string, T> load)
    {
        FileName = fileName;
        this.load = load;
    }

    public string FileName { get; }

    /// <summary>The text the game uses, or null when it is found nowhere.</summary>
    public string? ReadText() => ContentFolder.Read(FileName).Text;

    /// <summary>Reads the file and loads it; its problems are reported under its label (a player's copy by its path).</summary>
    public T Load()
    {
        var content = ContentFolder.Read(FileName);
        return load(content.Text, content.Label);
    }
}
