using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Telvoran.Platform;

/// <summary>
/// The analytics service: every report becomes one JSON line of <c>analytics.jsonl</c> in the user data
/// folder ({"time", "kind", "name", "params"}). A call only queues the report; a background writer appends
/// the lines, so no frame waits for the disk. When a measurement stream is set, the reports go on to it too.
/// </summary>
public sealed class AnalyticsLog : IAnalyticsService, IDisposable
{
    static readonly Parameter[] NoParameters = [];

    readonly ConcurrentQueue<AnalyticsReport> _queue = new();
    readonly SemaphoreSlim _signal = new(0);
    readonly string _path;
    readonly MeasurementSender? _sender;
    readonly Func<DateTime> _now;
    readonly Task _writer;
    volatile bool _closing;
    bool _failed;

    public AnalyticsLog(string path, MeasurementSender? sender = null, Func<DateTime>? now = null)
    {
        _path = path;
        _sender = sender;
        _now = now ?? (() => DateTime.UtcNow);
        _writer = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public void LogEvent(string name, params Parameter[] parameters) =>
        Queue(new AnalyticsReport(_now(), ReportKind.Event, name, parameters ?? NoParameters));

    public void SetUserProperty(string name, string value) =>
        Queue(new AnalyticsReport(_now(), ReportKind.UserProperty, name, NoParameters, value ?? ""));

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Queue(new AnalyticsReport(_now(), ReportKind.Screen, screenName, NoParameters, "", screenClass ?? ""));

    void Queue(AnalyticsReport report)
    {
        if (_closing) return;
        _queue.Enqueue(report);
        _signal.Release();
    }

    void WriteLoop()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        FileStream? file = null;
        try
        {
            while (true)
            {
                _signal.Wait();
                bool wrote = false;
                while (_queue.TryDequeue(out var report))
                {
                    file ??= Open();
                    _sender?.Add(report);
                    if (file == null) continue;
                    buffer.ResetWrittenCount();
                    WriteLine(buffer, report);
                    try
                    {
                        file.Write(buffer.WrittenSpan);
                        wrote = true;
                    }
                    catch (IOException e)
                    {
                        Fail("cannot be written: " + e.Message);
                        file.Dispose();
                        file = null;
                    }
                }
                if (wrote) TryFlush(file);
                if (_closing && _queue.IsEmpty) return;
            }
        }
        finally
        {
            file?.Dispose();
        }
    }

    FileStream? Open()
    {
        if (_failed) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            try { CloseCutLine(file); }
            catch
            {
                file.Dispose();
                throw;
            }
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("cannot be opened: " + e.Message);
            return null;
        }
    }

    // A run that ended mid-line (killed, disk full) leaves a line without its end; the next report would be
    // glued to it and both lost to a reader, so the cut line is ended first and kept as it is.
    void CloseCutLine(FileStream file)
    {
        if (file.Length == 0) return;
        using (var read = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            read.Seek(-1, SeekOrigin.End);
            if (read.ReadByte() == '\n') return;
        }
        file.WriteByte((byte)'\n');
        GameLog.Warning("analytics file " + _path + " ended in a line cut short by an earlier run; new reports start on a line of their own");
    }

    void TryFlush(FileStream? file)
    {
        try { file?.Flush(); }
        catch (IOException e) { Fail("cannot be written: " + e.Message); }
    }

    // One line for the run: a full disk must not fill the log with the same complaint.
    void Fail(string problem)
    {
        if (_failed) return;
        _failed = true;
        GameLog.Error("analytics file " + _path + " " + problem + "; reports are not kept for the rest of the run");
    }

    internal static void WriteLine(IBufferWriter<byte> output, AnalyticsReport report)
    {
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartObject();
            json.WriteString("time", report.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("kind", report.KindName);
            json.WriteString("name", report.Name);
            json.WriteStartObject("params");
            switch (report.Kind)
            {
                case ReportKind.Event:
                    foreach (var p in report.Parameters)
                    {
                        if (p.IsText) json.WriteString(p.Name, p.TextValue);
                        else json.WriteNumber(p.Name, p.IntValue);
                    }
                    break;
                case ReportKind.UserProperty:
                    json.WriteString("value", report.Value);
                    break;
                default:
                    json.WriteString("screen_name", report.Name);
                    json.WriteString("screen_class", report.ScreenClass);
                    break;
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        output.Write("\n"u8);
    }

    /// <summary>Writes what is queued and stops; later reports are dropped. Waits at most a few seconds.</summary>
    public void Dispose()
    {
        if (_closing) return;
        _closing = true;
        _signal.Release();
        _writer.Wait(TimeSpan.FromSeconds(3));
        _sender?.Dispose();
    }
}
