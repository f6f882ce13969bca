namespace Telvoran.Engine;

public enum LogLevel { Normal, Warning, Error }

/// <summary>
/// The game's log: every line goes to standard output and, once a file is attached, to the log file.
/// Lines keep the texts the game writes unchanged so a run can be checked from outside.
/// </summary>
public static class GameLog
{
    static readonly object Gate = new();
    static TextWriter? _file;
    static TextWriter _console = Console.Out;

    /// <summary>Raised for every line; tests and the in-game console listen here.</summary>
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
            if (EchoToConsole)
                _console.WriteLine(prefix + message);
            if (_file != null)
            {
                _file.WriteLine(prefix + message);
            }
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>Appends every later line to <paramref name="path"/>; an unwritable file only costs a warning.</summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _console.WriteLine("[warn] log file " + path + " cannot be written: " + e.Message);
            }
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
        lock (Gate) _console = writer;
    }
}
