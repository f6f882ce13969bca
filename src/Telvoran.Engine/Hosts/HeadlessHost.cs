namespace Telvoran.Engine;

/// <summary>
/// Runs the engine with a fixed frame time and no window, as fast as it can. Tests and benchmarks step
/// it; a frame budget, never the wall clock, ends a wait.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameEngine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Seconds of play so far: frames times the frame time, whatever the time scale.</summary>
    public double SecondsPlayed { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
            SecondsPlayed += FrameTime;
        }
    }

    /// <summary>One frame of play run by <paramref name="frame"/> (a layer that wraps the engine's frame).</summary>
    public void StepWith(Action<float> frame)
    {
        frame(FrameTime);
        SecondsPlayed += FrameTime;
    }

    /// <summary>Steps for <paramref name="seconds"/> of play.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Steps until <paramref name="condition"/> holds; throws when the frame budget runs out.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException("condition not met within " + maxFrames + " frames");
    }
}
