using System.Diagnostics;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Holds the window to the game's target frame rate (0 or less: as fast as it can) and keeps the time each
/// frame really needed, so the log can say how many frames a second the machine could draw.
/// </summary>
public sealed class FramePacer
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    long _frameStart;
    bool _started;
    long _nextDeadline;

    // The last frames' work, for a median that start-up hitches do not skew.
    readonly double[] _recent = new double[4096];

    public long Frames { get; private set; }
    public double WorkSeconds { get; private set; }

    /// <summary>Median work of the last few thousand frames, in seconds.</summary>
    public double MedianWorkSeconds()
    {
        int n = (int)Math.Min(Frames, _recent.Length);
        if (n == 0) return 0;
        var copy = _recent[..n];
        Array.Sort(copy);
        return copy[n / 2];
    }

    // How close to the deadline sleeping stops; the rest is spun out. The sleep itself is exact to the
    // microsecond where the system offers it (a whole-millisecond sleep would leave up to a millisecond to
    // spin), and Linux wakes a sleeper within about a tenth of a millisecond on a quiet machine.
    const double SpinMilliseconds = 0.3;

    /// <summary>Sleeps until shortly before <paramref name="deadline"/> (in clock ticks), then spins.</summary>
    void WaitUntil(long deadline)
    {
        double ticksPerMs = Stopwatch.Frequency / 1000.0;
        while (true)
        {
            double ms = (deadline - _clock.ElapsedTicks) / ticksPerMs;
            if (ms <= 0) return;
            if (ms > SpinMilliseconds) PreciseSleep.For(ms - SpinMilliseconds);
            else Thread.SpinWait(64);
        }
    }

    /// <summary>Starts a frame; returns the seconds since the last one started.</summary>
    public float BeginFrame()
    {
        long now = _clock.ElapsedTicks;
        float delta = _started ? (float)((now - _frameStart) / (double)Stopwatch.Frequency) : 0f;
        _started = true;
        _frameStart = now;
        return delta;
    }

    /// <summary>Ends a frame: counts its work and waits out the rest of its share of a second.</summary>
    public void EndFrame(int targetFrameRate)
    {
        long now = _clock.ElapsedTicks;
        double work = (now - _frameStart) / (double)Stopwatch.Frequency;
        WorkSeconds += work;
        _recent[Frames % _recent.Length] = work;
        Frames++;
        if (targetFrameRate <= 0)
        {
            _nextDeadline = 0;
            return;
        }
        long period = Stopwatch.Frequency / targetFrameRate;
        // Deadlines follow each other so the rate holds on average; a long stall starts afresh.
        _nextDeadline = _nextDeadline == 0 || now - _nextDeadline > period ? now + period : _nextDeadline + period;
        WaitUntil(_nextDeadline);
    }
}
