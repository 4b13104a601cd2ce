namespace Streetguard.Soak;

public static partial class CorruptRun
{
    private static IEnumerable<CorruptCase> LevelCases() => [];

    private static IDisposable? UseLevelFile((int Mode, string Json)? file) => null;
}
