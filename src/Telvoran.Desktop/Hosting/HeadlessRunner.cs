namespace Telvoran.Desktop.Hosting;

/// <summary>Runs the game with no window: a fixed frame time, silent audio, as fast as the machine goes.</summary>
public static class HeadlessRunner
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
