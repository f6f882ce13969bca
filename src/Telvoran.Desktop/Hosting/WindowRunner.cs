using Raylib_cs;
using Telvoran.Desktop.Backend;
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Hosting;

/// <summary>Runs the game in a resizable Raylib window on the real clock.</summary>
public static class WindowRunner
{
    public const int Width = 1280, Height = 720;

    /// <summary>Why no window can open here, or null. Checked before Raylib is touched: without a display it would abort.</summary>
    public static string? WhyNoWindow() => WhyNoWindow(Environment.GetEnvironmentVariable);

    public static string? WhyNoWindow(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run in a desktop session, under xvfb-run, or with --headless)";
    }

    /// <summary>
    /// A window being opened, with the sound device and the start-up screen's fonts made alongside it. Opened
    /// hidden, it is shown once the command line turns out to ask for a window run, or closed unseen when not.
    /// </summary>
    public sealed class Opened(bool ready, bool hidden, string title, Task<bool> audio, FontCache fonts)
    {
        internal bool Ready => ready;
        internal bool Hidden => hidden;
        internal string Title => title;
        internal Task<bool> Audio => audio;
        internal FontCache Fonts => fonts;

        /// <summary>Closes the window, the sound device and the fonts without the game having run in them.</summary>
        public void Abandon()
        {
            Fonts.Dispose();
            if (Audio.GetAwaiter().GetResult()) Raylib.CloseAudioDevice();
            if (Ready) Raylib.CloseWindow();
        }
    }

    /// <summary>Sets the window library up for a window; the first call into it, which loads it.</summary>
    public static void Prepare(bool hidden)
    {
        Raylib.SetTraceLogLevel(RaylibLogLevel());
        Raylib.SetConfigFlags(hidden ? ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
    }

    /// <summary>
    /// The sound device and the start-up screen's fonts, made on other threads while the window opens (and the
    /// mouse latch's look-up): none needs anything of the window's. Begun on any thread once <see cref="Prepare"/>
    /// has run.
    /// </summary>
    public sealed record Alongside(Task<bool> Audio, Task<FontCache> Fonts)
    {
        // The start-up screen's text sizes are rasterised off its first frame; even finding the font files is
        // left to that thread.
        public static Alongside Begin()
        {
            MouseButtonLatch.FindAhead();
            return new(Task.Run(OpenAudio), Task.Run(() =>
            {
                var cache = FontCache.FromContent();
                cache.Prepare(StartScreenText);
                return cache;
            }));
        }
    }

    /// <summary>Opens the window (hidden when <paramref name="hidden"/>) on this thread, the one that will draw in it.</summary>
    /// <param name="alongside">
    /// The sound device and fonts as another thread begins them, after this one's <see cref="Prepare"/>; null
    /// prepares and begins them here.
    /// </param>
    public static Opened Open(bool hidden, Task<Alongside>? alongside = null)
    {
        if (alongside == null)
        {
            Prepare(hidden);
            alongside = Task.FromResult(Alongside.Begin());
        }
        // The settings may still be on their way; the title follows them once they are in.
        const string title = GameSettings.DefaultProductName;
        StartMarks.Mark("init-window");
        Raylib.InitWindow(Width, Height, title);
        StartMarks.Mark("window-open");
        var (audio, fonts) = alongside.GetAwaiter().GetResult();
        return new Opened(Raylib.IsWindowReady(), hidden, title, audio, fonts.GetAwaiter().GetResult());
    }

    /// <param name="starting">
    /// The game starting up on another thread while the window opens; nothing here touches the engine before
    /// it is done.
    /// </param>
    /// <param name="opened">The window when it was opened early, hidden; null opens it here.</param>
    /// <param name="leaveOpen">
    /// Leave the window and its GL context for the process's end to take away: closing them one object at a
    /// time costs a quit about ten milliseconds that the X server and the kernel spend anyway.
    /// </param>
    public static int Run(Task<GameApp.StartedGame> starting, Opened? opened = null, bool leaveOpen = false)
    {
        var window = opened ?? Open(hidden: false);
        var fonts = window.Fonts;
        if (!window.Ready)
        {
            const string message = "the window could not be opened (no usable display or OpenGL driver)";
            GameLog.Error(message);
            Console.Error.WriteLine("telvoran: " + message);
            starting.GetAwaiter().GetResult(); // the game's own start-up ends before the run does
            fonts.Dispose();
            if (window.Audio.GetAwaiter().GetResult()) Raylib.CloseAudioDevice();
            return ExitCodes.Fault;
        }

        // The command line has asked for this window by now: shown as an unhidden one would be when it opens.
        if (window.Hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        int driverMemoryMB = GlMemory.QueryMB(); // asked here, where the window's GL context is current
        bool audio = window.Audio.GetAwaiter().GetResult();
        // Said here, not where the device is opened: a window opened early may yet be closed unseen.
        if (!audio) GameLog.Warning("no audio device: the game runs silent");
        try
        {
            // Made before the game's start-up is waited for: they need only the window and the sound device.
            // Escape is the game's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            WindowIcon.Apply();
            using var renderer = new WindowRenderer(fonts);
            using var sound = audio ? new RaylibAudioBackend() : null;
            StartMarks.Mark("renderer");
            var (context, limits, settings, _, fault) = starting.GetAwaiter().GetResult();
            StartMarks.Mark("joined");
            if (fault != null) return fault.Value;
            if (settings.ProductName != window.Title) Raylib.SetWindowTitle(settings.ProductName);
            DeviceMemory.ApplyDriverFigure(settings.DeviceMemory, driverMemoryMB);
            var engine = context.Engine;
            engine.UI.TextMeasurer = new FontMeasurer(renderer.Fonts);
            if (sound != null) engine.Audio.SetBackend(sound);
            try
            {
                return Loop(context, limits, renderer, capped: settings.FrameCap && !context.Options.NoFrameCap);
            }
            finally
            {
                // The backend's sounds go before the device closes.
                engine.Audio.SetBackend(new NullAudioBackend());
            }
        }
        finally
        {
            fonts.Dispose(); // the renderer has done so already, unless the game could not start
            if (audio) Raylib.CloseAudioDevice();
            StartMarks.Mark("close-window");
            if (!leaveOpen) Raylib.CloseWindow();
            StartMarks.Mark("window-closed");
        }
    }

    static readonly (float, bool)[] StartScreenText = [(24, true), (32, true), (48, true), (96, true)];

    static int Loop(GameContext context, RunLimits limits, WindowRenderer renderer, bool capped)
    {
        var engine = context.Engine;
        var input = new RaylibInput(engine);
        var pacer = new FramePacer();
        var frame = new HostFrame(context, limits);
        var collector = new LoadCollector(engine.Scenes);
        string? shotPath = context.Options.ScreenshotPath;
        string? shotProblem = null;
        bool shotTaken = false;
        string? reason = null;
        const int WarmFrames = 120;
        long allocatedAtWarm = 0;

        while (!Raylib.WindowShouldClose())
        {
            if (frame.Frames == WarmFrames) allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
            collector.BeforeFrame();
            // Text sizes made ready for the start's first screen and not drawn on it (a start straight into a
            // level) are not held for the run.
            if (frame.Frames == 1) renderer.Fonts.ForgetUndrawn();
            float delta = pacer.BeginFrame();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            engine.UI.SetScreenSize(w, h);
            input.Poll();
            if (context.Overlay != null && input.PrimaryPressed)
                context.Overlay.Click(Raylib.GetMousePosition(), w, h);
            if (frame.Frames == 0) StartMarks.Mark("first-update");
            reason = frame.Run(delta);
            if (frame.Frames == 1) StartMarks.Mark("first-draw");

            Raylib.BeginDrawing();
            renderer.Draw(engine);
            context.Overlay?.Draw(renderer, w, h);
            if (frame.Frames == 1) StartMarks.Mark("first-overlay-drawn");
            if (reason != null && shotPath != null)
            {
                shotProblem = Screenshot.Save(shotPath);
                shotTaken = true;
            }
            if (frame.Frames == 1) StartMarks.Mark("first-end-drawing");
            Raylib.EndDrawing();
            if (frame.Frames == 1) StartMarks.Mark("first-shown");
            if (reason != null) break;
            pacer.EndFrame(capped ? engine.Clock.TargetFrameRate : 0);
        }

        if (reason == null)
        {
            reason = "window closed";
            if (shotPath != null && !shotTaken)
            {
                Raylib.BeginDrawing();
                renderer.Draw(engine);
                shotProblem = Screenshot.Save(shotPath);
                shotTaken = true;
                Raylib.EndDrawing();
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarm;
        double median = pacer.MedianWorkSeconds();
        int frames = frame.Frames;
        double played = frame.SecondsPlayed;
        if (frames > WarmFrames + 1)
            GameLog.Info("window frames allocated " + (allocated / (double)(frames - WarmFrames)).ToString("0.#")
                         + " B each after the first " + WarmFrames);
        GameLog.Info("window run ended (" + reason + ") after " + frame.Summary + "; "
                     + (played > 0 ? (frames / played).ToString("0.#") : "-") + " FPS shown, median work "
                     + (median * 1000).ToString("0.00") + " ms per frame (" + (median > 0 ? (1 / median).ToString("0") : "-") + " FPS possible)");

        if (shotPath != null)
        {
            if (shotProblem != null)
            {
                GameLog.Error("screenshot " + shotPath + " could not be saved: " + shotProblem);
                Console.Error.WriteLine("telvoran: screenshot " + shotPath + " could not be saved: " + shotProblem);
                return ExitCodes.Fault;
            }
            GameLog.Info("screenshot saved to " + Path.GetFullPath(shotPath));
        }
        return ExitCodes.Ok;
    }

    static bool OpenAudio()
    {
        // Where there is nowhere to play, trying would only load the sound libraries for nothing.
        if (!SoundOutputs.MayExist()) return false;
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    // Raylib's own chatter stays quiet unless asked for (TELVORAN_RAYLIB_LOG=info|warning).
    static TraceLogLevel RaylibLogLevel() => Environment.GetEnvironmentVariable("TELVORAN_RAYLIB_LOG")?.ToLowerInvariant() switch
    {
        "info" => TraceLogLevel.Info,
        "warning" => TraceLogLevel.Warning,
        "debug" => TraceLogLevel.Debug,
        _ => TraceLogLevel.Error,
    };
}
