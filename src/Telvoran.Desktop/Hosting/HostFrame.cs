namespace Telvoran.Desktop.Hosting;

/// <summary>
/// One frame of the host, the same under the window and headless: the wiring's hook with the seconds played
/// so far, the engine's frame (or the layer that wraps it, such as the advert layer), and the limits that end
/// the run. The runners only add what is theirs: the clock and the drawing.
/// </summary>
public sealed class HostFrame(GameContext context, RunLimits limits)
{
    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Unscaled seconds of play so far, as the frames' lengths add up.</summary>
    public double SecondsPlayed { get; private set; }

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds; returns why the run is over, or null to go on.</summary>
    public string? Run(float delta)
    {
        context.BeforeFrame?.Invoke(SecondsPlayed);
        if (context.RunFrame != null) context.RunFrame(delta);
        else context.Engine.Frame(delta);
        Frames++;
        SecondsPlayed += delta;
        return limits.Reached(Frames, SecondsPlayed);
    }

    /// <summary>The frames and seconds for the closing log line.</summary>
    public string Summary => Frames + " frames, " + SecondsPlayed.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s of play";
}
