namespace Telvoran.Engine;

/// <summary>
/// The clock of one engine. The host hands it each frame's real duration; nothing here reads a wall clock,
/// so a test moves time by hand.
/// </summary>
public sealed class GameTime
{
    /// <summary>A frame longer than this is cut short so a stall never makes the physics leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int TargetFrameRate { get; set; } = 60;

    float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        float clamped = Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = clamped * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the running engine's clock, as the components read it.</summary>
public static class Time
{
    static GameTime Clock => GameEngine.Require().Clock;

    /// <summary>Scaled seconds since the app started.</summary>
    public static float time => (float)Clock.Time;
    public static double timeAsDouble => Clock.Time;
    public static float realtimeSinceStartup => (float)Clock.RealTime;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static int frameCount => Clock.FrameCount;
    public static float timeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float fixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
}

/// <summary>The display as the game sees it.</summary>
public static class Screen
{
    /// <summary>Full-screen mode; the window follows at its next frame.</summary>
    public static bool fullScreen
    {
        get => GameEngine.Require().FullScreen;
        set => GameEngine.Require().FullScreen = value;
    }
}

public static class Application
{
    public static int targetFrameRate
    {
        get => GameEngine.Require().Clock.TargetFrameRate;
        set => GameEngine.Require().Clock.TargetFrameRate = value;
    }

    /// <summary>Kept for the phone behaviour of running in the background; the desktop always does.</summary>
    public static bool runInBackground { get; set; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit()
    {
        GameLog.Info("Application.Quit");
        GameEngine.Require().QuitRequested = true;
    }

    /// <summary>The app's package identifier, used for store links.</summary>
    public static string identifier { get; set; } = "com.telvoran.megaramp";

    /// <summary>The app's configured name, as the player sees it (set by the host from the settings).</summary>
    public static string productName { get; set; } = "Telvoran";

    /// <summary>Where user data lives (set by the host).</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "telvoran");
}
