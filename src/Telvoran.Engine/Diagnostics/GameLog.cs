namespace Telvoran.Engine;

public enum LogLevel { Normal, Warning, Error }

/// <summary>
/// The game's log: every line goes to standard output and, once a file is attached, to the log file.
/// Lines keep the texts the game writes unchanged so a run can be checked from outside. Writing a line never
/// throws, and any thread may write one: lines and their <see cref="LineWritten"/> calls come one at a time,
/// in order.
/// </summary>
public static class GameLog
{
    static readonly object Gate = new();
    static LogFile? _file;
    static TextWriter _console = Console.Out;
    static bool _consoleFailed;

    /// <summary>Raised for every line, one line at a time even when several threads write; tests and the
    /// in-game console listen here. A listener must not wait for another thread that logs.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Normal, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        lock (Gate)
        {
            if (EchoToConsole) WriteConsole(prefix + message);
            _file?.WriteLine(prefix + message);
            LineWritten?.Invoke(level, message);
        }
    }

    // A closed or broken standard output must not take the game down with it.
    static void WriteConsole(string line)
    {
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            if (_consoleFailed) return;
            _consoleFailed = true;
            LogFile.TellStandardError("the log cannot be written to standard output (" + e.Message + ")");
        }
    }

    /// <summary>Appends every later line to <paramref name="path"/>, rotating it by size; a file that cannot
    /// be written only costs one line on standard error, and its lines are kept in memory until it can.</summary>
    public static void AttachFile(string path) => AttachFile(new LogFile(path));

    internal static void AttachFile(LogFile file)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = file;
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Lets tests capture the console side.</summary>
    public static void SetConsole(TextWriter writer)
    {
        lock (Gate)
        {
            _console = writer;
            _consoleFailed = false;
        }
    }
}
