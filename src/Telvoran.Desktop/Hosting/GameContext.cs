using Telvoran.Desktop.CommandLine;
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Hosting;

/// <summary>Fills the build list of a fresh engine; the game wiring supplies it (the demo until then).</summary>
public delegate void SceneSetup(GameContext context);

/// <summary>Something drawn over the game's own frame in the window, which may take the pointer's clicks.</summary>
public interface IWindowOverlay
{
    void Draw(Backend.WindowRenderer renderer, int width, int height);

    /// <summary>A click at a point in screen pixels; true when the overlay took it.</summary>
    bool Click(Vector2 pixel, int width, int height);
}

/// <summary>What the game wiring gets to work with for one run, and the hooks through which it steers the host.</summary>
public sealed class GameContext
{
    public GameContext(GameEngine engine, LaunchOptions options, GameSettings settings, UserFolders folders)
    {
        Engine = engine;
        Options = options;
        Settings = settings;
        Folders = folders;
    }

    public GameEngine Engine { get; }
    public LaunchOptions Options { get; }
    public GameSettings Settings { get; }
    public UserFolders Folders { get; }

    /// <summary>Checked after every frame; true ends the run as asked (for example once a result screen is up).</summary>
    public Func<bool>? EndWhen { get; set; }

    /// <summary>Called before every frame with the seconds of play so far (timed scripts hook in here).</summary>
    public Action<double>? BeforeFrame { get; set; }

    /// <summary>Runs one host frame of the given real seconds in place of the engine's own frame (the
    /// advert layer hooks in here, so the game stands still while an advert is up).</summary>
    public Action<float>? RunFrame { get; set; }

    /// <summary>Drawn over the game in the window each frame (the advert layer).</summary>
    public IWindowOverlay? Overlay { get; set; }

    /// <summary>Called once when the run ends, before the process exits.</summary>
    public Action? AfterRun { get; set; }

    /// <summary>The build position of the scene the run opens with.</summary>
    public int FirstScene { get; set; }

    /// <summary>Set by the wiring when the run cannot start (for example a level that does not exist).</summary>
    public string? StartError { get; set; }

    /// <summary>The exit code for <see cref="StartError"/>: a fault unless the command line asked for the impossible.</summary>
    public int StartErrorCode { get; set; } = ExitCodes.Fault;
}
