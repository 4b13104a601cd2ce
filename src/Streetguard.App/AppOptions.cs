using Streetguard.Engine.Hosting;

namespace Streetguard.App;

/// <summary>What the command line asked for, validated.</summary>
public sealed record AppOptions
{
    public WindowMode WindowMode { get; init; } = WindowMode.Windowed;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The command line chose the window mode or size; otherwise the stored desktop settings do.</summary>
    public bool DisplayGiven { get; init; }

    /// <summary>The data folder (preferences, log); null = the user's default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The scene to start in; null = the default start scene.</summary>
    public string? Scene { get; init; }

    public bool Mute { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Folder for the smoke run's screenshots; null = no smoke run.</summary>
    public string? SmokeDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames a headless run steps; 0 = until the application quits.</summary>
    public int Frames { get; init; }

    /// <summary>For the scene viewer: the main camera is flown by hand.</summary>
    public bool FreeCamera { get; init; }

    /// <summary>Frame-rate cap of the window; 0 = uncapped.</summary>
    public int MaxFps { get; init; } = 144;

    public bool ShowFps { get; init; }

    /// <summary>The mission a headless bot run plays; null = no bot run.</summary>
    public PlayTarget? Play { get; init; }

    /// <summary>The autoplay bot is at the controls of <see cref="Play"/>.</summary>
    public bool Bot { get; init; }

    /// <summary>With <see cref="Play"/> the player's hit points stay at their maximum; in a window, enemies' hits are undone.</summary>
    public bool Invulnerable { get; init; }

    /// <summary>With <see cref="Play"/>: simulated seconds before the run gives up without a result.</summary>
    public float MaxSeconds { get; init; } = 600f;

    /// <summary>Print the on-screen buttons and the game's state to standard output as they change.</summary>
    public bool UiReport { get; init; }

    /// <summary>Debug: every enemy falls to one hit.</summary>
    public bool OneHitEnemies { get; init; }

    /// <summary>Debug: F7 hurts and F8 kills the player.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>Check the content files of <see cref="ValidateDirectory"/> and exit, instead of running the game.</summary>
    public bool ValidateContent { get; init; }

    /// <summary>The folder <see cref="ValidateContent"/> checks; null = the shipped content folder.</summary>
    public string? ValidateDirectory { get; init; }
}
