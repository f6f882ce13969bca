namespace Telvoran.Desktop.Hosting;

/// <summary>Runs the game with no window: a fixed frame time, silent audio, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public static int Run(GameContext context, RunLimits limits, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(context.Engine, frameTime);
        int frames = 0;
        string? reason;
        while ((reason = limits.Reached(frames, host.SecondsPlayed)) == null)
        {
            context.BeforeFrame?.Invoke(host.SecondsPlayed);
            if (context.RunFrame != null) host.StepWith(context.RunFrame);
            else host.Step();
            frames++;
        }
        GameLog.Info("headless run ended (" + reason + ") after " + frames + " frames, " + host.SecondsPlayed.ToString("0.###") + " s of play");
        return ExitCodes.Ok;
    }
}
