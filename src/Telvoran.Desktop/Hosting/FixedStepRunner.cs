namespace Telvoran.Desktop.Hosting;

/// <summary>Runs the game for --headless: no window, a fixed frame time, silent audio, as fast as the machine
/// goes (beside <see cref="WindowRunner"/>, which runs on the real clock). Tests step the engine with
/// <see cref="HeadlessHost"/> instead.</summary>
public static class FixedStepRunner
{
    public static int Run(GameContext context, RunLimits limits, float frameTime = 1f / 60f)
    {
        var frame = new HostFrame(context, limits);
        string? reason = limits.Reached(0, 0);
        while (reason == null) reason = frame.Run(frameTime);
        GameLog.Info("headless run ended (" + reason + ") after " + frame.Summary);
        return ExitCodes.Ok;
    }
}
