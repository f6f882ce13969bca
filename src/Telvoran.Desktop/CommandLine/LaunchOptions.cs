namespace Telvoran.Desktop.CommandLine;

/// <summary>Everything the command line asked for, checked and ready for the host and the game wiring.</summary>
public sealed record LaunchOptions
{
    /// <summary>No window: fixed frame time, silent audio.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of unscaled play.</summary>
    public double? Seconds { get; init; }

    /// <summary>Save the last drawn frame here as PNG (window runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where all user data (and the user settings file) lives instead of the usual folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>Print the stored keys as JSON and exit without starting the game.</summary>
    public bool PrintPrefs { get; init; }

    /// <summary>Level to choose once the menu is up (0-based).</summary>
    public int? Level { get; init; }

    /// <summary>Vehicle slot to choose with <see cref="Level"/> (0-9).</summary>
    public int? Vehicle { get; init; }

    /// <summary>Open the level scene on its own, without the start-up scene.</summary>
    public bool Standalone { get; init; }

    /// <summary>The vehicle drives itself through the input axes.</summary>
    public bool Autopilot { get; init; }

    /// <summary>End the run once a level result screen is up.</summary>
    public bool UntilResult { get; init; }

    /// <summary>A dynamic link delivered at start.</summary>
    public Uri? Link { get; init; }

    /// <summary>Timed key presses and button clicks.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Draw as fast as the machine can instead of at the game's target frame rate (for measuring).</summary>
    public bool NoFrameCap { get; init; }

    /// <summary>Seed of the random generator; none seeds it from the system's entropy.</summary>
    public int? Seed { get; init; }
}
