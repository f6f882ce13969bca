using Telvoran.Desktop.CommandLine;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// When a run is over, for both hosts: the frame or seconds budget from the command line, the game quitting,
/// the wiring's own end condition, or a stop signal from outside (Ctrl+C, SIGTERM).
/// </summary>
public sealed class RunLimits
{
    readonly int? _frames;
    readonly double? _seconds;
    readonly GameContext _context;
    volatile bool _stopSignalled;

    public RunLimits(LaunchOptions options, GameContext context)
    {
        _frames = options.Frames;
        _seconds = options.Seconds;
        _context = context;
    }

    public void SignalStop() => _stopSignalled = true;

    /// <summary>The reason to stop after <paramref name="frames"/> frames and <paramref name="secondsPlayed"/> unscaled seconds, or null to go on.</summary>
    public string? Reached(int frames, double secondsPlayed)
    {
        if (_stopSignalled) return "stop signal";
        if (_context.Engine.QuitRequested) return "quit";
        if (_frames is { } f && frames >= f) return "frames";
        // A hair of slack so that 0.1 s at 60 Hz ends after 6 frames, not 7.
        if (_seconds is { } s && secondsPlayed >= s - 1e-6) return "seconds";
        if (_context.EndWhen?.Invoke() == true) return "end condition";
        return null;
    }
}
