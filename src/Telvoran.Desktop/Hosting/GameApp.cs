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
    public static int Run(IReadOnlyList<string> args, SceneSetup setup)
    {
        var parse = LaunchCommandLine.Parse(args);
        if (parse.Output != null)
        {
            Console.Out.Write(parse.Output);
            return ExitCodes.Ok;
        }
        if (parse.Error != null)
        {
            Console.Error.WriteLine("telvoran: " + parse.Error + " (telvoran --help lists the options)");
            return ExitCodes.BadArguments;
        }
        var options = parse.Options!;
        var folders = UserFolders.Resolve(options.DataDir);

        if (options.PrintPrefs) return PrintPrefs(folders);

        try
        {
            Directory.CreateDirectory(folders.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("telvoran: the data folder " + folders.DataDir + " cannot be made: " + e.Message);
            return ExitCodes.Fault;
        }

        GameLog.AttachFile(folders.LogFile);
        try
        {
            return RunGame(options, folders, setup);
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
        }
    }

    static int RunGame(LaunchOptions options, UserFolders folders, SceneSetup setup)
    {
        GameLog.Info("telvoran starting " + (options.Headless ? "headless" : "in a window") + "; user data in " + folders.DataDir);
        // Checked before Raylib is touched: without a display it would abort the process.
        string? noWindow = options.Headless ? null : WindowRunner.WhyNoWindow();
        if (noWindow != null)
        {
            GameLog.Error(noWindow);
            Console.Error.WriteLine("telvoran: " + noWindow);
            return ExitCodes.Fault;
        }

        Task<StartedGame>? starting = null;
        try
        {
            if (options.Headless)
            {
                var started = StartUp(options, folders, setup);
                int code = started.Fault ?? FixedStepRunner.Run(started.Context, started.Limits);
                if (started.Fault == null) started.Context.AfterRun?.Invoke();
                return code;
            }
            // The game starts up (settings, stored progress, wiring, first scene) on another thread while the
            // window opens: each takes about as long as the other and neither needs the other.
            starting = Task.Run(() => StartUp(options, folders, setup));
            int windowCode = WindowRunner.Run(starting);
            if (starting.Result.Fault == null) starting.Result.Context.AfterRun?.Invoke();
            return windowCode;
        }
        finally
        {
            if (starting is { IsCompletedSuccessfully: true }) starting.Result.StopSignals.Dispose();
            PrefStore.Close();
        }
    }

    /// <summary>A game ready to run, or the exit code of one that cannot start.</summary>
    public sealed record StartedGame(GameContext Context, RunLimits Limits, GameSettings Settings, IDisposable StopSignals, int? Fault);

    /// <summary>Reads the settings, opens the stored progress, makes the engine and prepares the first scene.</summary>
    static StartedGame StartUp(LaunchOptions options, UserFolders folders, SceneSetup setup)
    {
        var settings = SettingsLoader.Load(SettingsLoader.ShippedFile, folders.SettingsFile);
        Application.persistentDataPath = folders.DataDir;
        PrefStore.Open(folders.PrefsFile);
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
        return new StartedGame(context, limits, settings, stopSignals, Prepare(context, setup));
    }

    /// <summary>Wires the game and loads its first scene; the exit code when it cannot start, else null.</summary>
    static int? Prepare(GameContext context, SceneSetup setup)
    {
        var engine = context.Engine;
        setup(context);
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
