namespace Telvoran.Engine;

/// <summary>Keeps every log line written while it lives; disposing it stops listening. Tests and tools
/// that check what the game said use it instead of subscribing by hand.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => GameLog.LineWritten += Add;

    void Add(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToArray();
    public IReadOnlyList<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose() => GameLog.LineWritten -= Add;
}
