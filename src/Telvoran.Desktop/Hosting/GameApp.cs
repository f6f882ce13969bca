using System.Runtime.InteropServices;
using Telvoran.Desktop.CommandLine;
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// One run of the program: reads the command line, finds the player's folders and settings, makes the engine,
/// lets the wiring fill the build list, and hands the loop to the headless or the window host.
/// </summary>
public static class GameApp
{
    public static int Run(IReadOnlyList<string> args, SceneSetup setup) => Run(args, setup, windowEarly: false, leaveWindowToExit: false);

    /// <param name="windowEarly">
    /// Open the window before the command line is read, hidden, when the arguments leave a window run likely.
    /// Opening the window takes longest of the whole start and needs nothing that reading the command line or
    /// the game's start-up give, so this thread opens it while another does those; it is shown once the command
    /// line has been read, and closed unseen when that asks for something else (an error, no window).
    /// </param>
    /// <param name="leaveWindowToExit">
    /// Leave the game's window and its GL context open when the run ends, for a caller that ends the process
    /// straight after (<see cref="ProcessEnd"/>); the log and the saves are closed as always.
    /// </param>
    public static int Run(IReadOnlyList<string> args, SceneSetup setup, bool windowEarly, bool leaveWindowToExit)
    {
        if (!windowEarly || !LaunchCommandLine.MayOpenWindow(args) || WindowRunner.WhyNoWindow() != null)
        {
            var launch = ReadLaunch(args);
            return launch.ExitCode ?? RunLogged(launch, setup, null, null, leaveWindowToExit);
        }

        WindowRunner.Prepare(hidden: true);
        Task<StartedGame>? starting = null;
        var alongside = new TaskCompletionSource<WindowRunner.Alongside>(TaskCreationOptions.RunContinuationsAsynchronously);
        var reading = new TaskCompletionSource<Launch>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own, not the pool's: the pool's first use costs a few milliseconds, and this thread
        // would pay them before it opens the window. The other thread pays them instead.
        new Thread(() =>
        {
            try
            {
                _ = Task.Run(WarmUp);
                alongside.SetResult(WindowRunner.Alongside.Begin());
            }
            catch (Exception e)
            {
                alongside.TrySetException(e);
            }
            try
            {
                var read = ReadLaunch(args);
                if (read is { ExitCode: null, Options.Headless: false })
                {
                    GameLog.Info(StartingLine(read.Options, read.Folders));
                    starting = Task.Run(() => StartUp(read.Options, read.Folders, setup));
                }
                reading.SetResult(read);
            }
            catch (Exception e)
            {
                reading.SetException(e);
            }
        })
        { IsBackground = true, Name = "launch" }.Start();
        var window = WindowRunner.Open(hidden: true, alongside.Task);
        var launched = reading.Task.GetAwaiter().GetResult();
        if (launched.ExitCode is int code || starting == null)
        {
            window.Abandon();
            return launched.ExitCode ?? RunLogged(launched, setup, null, null, leaveWindowToExit);
        }
        return RunLogged(launched, setup, window, starting, leaveWindowToExit);
    }

    /// <summary>The command line read, the data folder made and the log file attached: a run to go on with, or the
    /// exit code of one that ends here.</summary>
    sealed record Launch(LaunchOptions Options, UserFolders Folders, int? ExitCode);

    static Launch ReadLaunch(IReadOnlyList<string> args)
    {
        var parse = LaunchCommandLine.Parse(args);
        StartMarks.Mark("parsed");
        if (parse.Output != null)
        {
            Console.Out.Write(parse.Output);
            return new Launch(null!, null!, ExitCodes.Ok);
        }
        if (parse.Error != null)
        {
            Console.Error.WriteLine("telvoran: " + parse.Error + " (telvoran --help lists the options)");
            return new Launch(null!, null!, ExitCodes.BadArguments);
        }
        var options = parse.Options!;
        var folders = UserFolders.Resolve(options.DataDir);

        if (options.PrintPrefs) return new Launch(options, folders, PrintPrefs(folders));

        try
        {
            Directory.CreateDirectory(folders.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("telvoran: the data folder " + folders.DataDir + " cannot be made: " + e.Message);
            return new Launch(options, folders, ExitCodes.Fault);
        }

        GameLog.AttachFile(folders.LogFile);
        StartMarks.Mark("log-attached");
        return new Launch(options, folders, null);
    }

    static int RunLogged(Launch launch, SceneSetup setup, WindowRunner.Opened? window, Task<StartedGame>? starting, bool leaveWindow)
    {
        try
        {
            return RunGame(launch.Options, launch.Folders, setup, window, starting, leaveWindow);
        }
        catch (Exception e)
        {
            GameLog.Error("unrecoverable fault: " + e);
            Console.Error.WriteLine("telvoran: unrecoverable fault: " + e.Message);
            return ExitCodes.Fault;
        }
        finally
        {
            GameLog.DetachFile();
            StartMarks.Mark("log-detached");
        }
    }

    static string StartingLine(LaunchOptions options, UserFolders folders)
        => "telvoran starting " + (options.Headless ? "headless" : "in a window") + "; user data in " + folders.DataDir;

    /// <param name="window">The window opened early, hidden, or null.</param>
    /// <param name="starting">The game's start-up, begun with the early window; null begins it here.</param>
    /// <param name="leaveWindow">Leave the window open at the end, for the process's end to take away.</param>
    static int RunGame(LaunchOptions options, UserFolders folders, SceneSetup setup, WindowRunner.Opened? window, Task<StartedGame>? starting, bool leaveWindow)
    {
        if (starting == null)
        {
            GameLog.Info(StartingLine(options, folders));
            // Checked before Raylib is touched: without a display it would abort the process.
            string? noWindow = options.Headless ? null : WindowRunner.WhyNoWindow();
            if (noWindow != null)
            {
                GameLog.Error(noWindow);
                Console.Error.WriteLine("telvoran: " + noWindow);
                return ExitCodes.Fault;
            }
        }

        try
        {
            if (options.Headless)
            {
                var started = StartUp(options, folders, setup);
                int code = started.Fault ?? FixedStepRunner.Run(started.Context, started.Limits);
                if (started.Fault == null) started.Context.AfterRun?.Invoke();
                return code;
            }
            starting ??= BeginStartUp(options, folders, setup);
            int windowCode = WindowRunner.Run(starting, window, leaveWindow);
            if (starting.Result.Fault == null) starting.Result.Context.AfterRun?.Invoke();
            StartMarks.Mark("after-run");
            return windowCode;
        }
        finally
        {
            if (starting is { IsCompletedSuccessfully: true }) starting.Result.StopSignals.Dispose();
            PrefStore.Close();
            StartMarks.Mark("prefs-closed");
        }
    }

    /// <summary>
    /// Starts the game up (settings, stored progress, wiring, first scene) on another thread while the window
    /// opens: each takes about as long as the other and neither needs the other.
    /// </summary>
    static Task<StartedGame> BeginStartUp(LaunchOptions options, UserFolders folders, SceneSetup setup)
    {
        _ = Task.Run(WarmUp);
        return Task.Run(() => StartUp(options, folders, setup));
    }

    /// <summary>
    /// Meant for a thread of its own at the start. JSON binding's first use (its machinery loaded and compiled) is
    /// the start-up's longest step; done here, it is ready, or nearly, by the time the settings files have been
    /// read. The local time zone, read from the system on first use, would otherwise cost the first frame (its
    /// reminders are set in local time).
    /// </summary>
    static void WarmUp()
    {
        SettingsLoader.Warm();
        _ = TimeZoneInfo.Local;
    }

    /// <summary>A game ready to run, or the exit code of one that cannot start.</summary>
    public sealed record StartedGame(GameContext Context, RunLimits Limits, GameSettings Settings, IDisposable StopSignals, int? Fault);

    /// <summary>Reads the settings, opens the stored progress, makes the engine and prepares the first scene.</summary>
    static StartedGame StartUp(LaunchOptions options, UserFolders folders, SceneSetup setup)
    {
        StartMarks.Mark("startup");
        var settings = SettingsLoader.Load(SettingsLoader.ShippedFile, folders.SettingsFile);
        StartMarks.Mark("settings");
        Application.persistentDataPath = folders.DataDir;
        PrefStore.Open(folders.PrefsFile);
        StartMarks.Mark("prefs");
        DeviceMemory.Apply(settings.DeviceMemory);
        // A seed of its own each run, logged so a run worth replaying can be replayed with --seed. The shared
        // generator draws its own seed from the system's entropy; the cryptographic one would load OpenSSL
        // (a few milliseconds of start and 3 MiB) for a number that guards nothing.
        int seed = options.Seed ?? Random.Shared.Next(int.MaxValue);
        GameLog.Info("random seed " + seed + (options.Seed == null ? "" : " (from --seed)"));
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        var context = new GameContext(engine, options, settings, folders);
        var limits = new RunLimits(options, context);
        var stopSignals = StopSignals.Hook(limits);
        StartMarks.Mark("engine");
        return new StartedGame(context, limits, settings, stopSignals, Prepare(context, setup));
    }

    /// <summary>Wires the game and loads its first scene; the exit code when it cannot start, else null.</summary>
    static int? Prepare(GameContext context, SceneSetup setup)
    {
        var engine = context.Engine;
        setup(context);
        StartMarks.Mark("wired");
        if (context.StartError != null)
        {
            GameLog.Error(context.StartError);
            Console.Error.WriteLine("telvoran: " + context.StartError);
            return context.StartErrorCode;
        }
        if (engine.Scenes.BuildList.Count == 0)
        {
            GameLog.Error("no scene to start: the build list is empty");
            return ExitCodes.Fault;
        }
        engine.Scenes.LoadNow(context.FirstScene);
        StartMarks.Mark("first-scene");
        // In a window the first frame waits for the window to open; its components start here meanwhile.
        if (!context.Options.Headless) engine.StartPending();
        StartMarks.Mark("first-scene-started");
        return null;
    }

    /// <summary>Prints the stored keys as JSON on stdout; anything the store has to say goes to stderr so the JSON stays clean.</summary>
    static int PrintPrefs(UserFolders folders)
    {
        GameLog.SetConsole(Console.Error);
        try
        {
            PrefStore.Open(folders.PrefsFile);
            Console.Out.WriteLine(PrefStore.ExportJson());
            return ExitCodes.Ok;
        }
        finally
        {
            PrefStore.Close();
            GameLog.SetConsole(Console.Out);
        }
    }
}

/// <summary>Ctrl+C and SIGTERM end the run between frames, so the last writes and the log close cleanly.</summary>
sealed class StopSignals : IDisposable
{
    readonly ConsoleCancelEventHandler _cancel;
    readonly PosixSignalRegistration? _term;

    StopSignals(RunLimits limits)
    {
        _cancel = (_, e) => { e.Cancel = true; limits.SignalStop(); };
        Console.CancelKeyPress += _cancel;
        try { _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; limits.SignalStop(); }); }
        catch (PlatformNotSupportedException) { _term = null; }
    }

    public static StopSignals Hook(RunLimits limits) => new(limits);

    public void Dispose()
    {
        Console.CancelKeyPress -= _cancel;
        _term?.Dispose();
    }
}
