namespace Streetguard.Engine.Storage;

/// <summary>The file opened as an SQLite database but is not a usable settings file (failed check, foreign layout).</summary>
internal sealed class PreferenceFileDamagedException(string message) : Exception(message);
