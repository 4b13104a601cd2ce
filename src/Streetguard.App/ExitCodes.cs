namespace Streetguard.App;

/// <summary>The process exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something failed while running (a smoke check, an unexpected error).</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong (unknown option, bad value, unknown scene).</summary>
    public const int Usage = 2;

    /// <summary>No window could be opened (no display).</summary>
    public const int NoDisplay = 3;
}
