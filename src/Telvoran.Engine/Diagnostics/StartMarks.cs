using System.Diagnostics;
using System.Globalization;

namespace Telvoran.Engine;

/// <summary>
/// Timing marks of the start, for finding where it goes (bench/start-marks.py). Off unless
/// TELVORAN_START_MARKS holds the monotonic clock's nanoseconds at launch; then each mark is kept in memory
/// with its time since launch and all of them go to standard error at <see cref="Flush"/>, so that the
/// marks cost nothing measurable and the log's own output is not mixed with them.
/// </summary>
public static class StartMarks
{
    static readonly long Origin = ReadOrigin();
    static readonly (string Name, long At, int Thread, int Jitted, double JitMs)[] Kept = new (string, long, int, int, double)[Origin == 0 ? 0 : 256];
    static int _count;

    public static bool On => Origin != 0;

    public static void Mark(string name)
    {
        if (Origin == 0) return;
        long now = Stopwatch.GetTimestamp();
        int at = Interlocked.Increment(ref _count) - 1;
        if (at < Kept.Length)
            Kept[at] = (name, now, Environment.CurrentManagedThreadId, (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
                System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
    }

    /// <summary>Writes the marks kept so far, one line each: "start-mark NAME MS THREAD JITTED JITMS", the last two the methods the
    /// thread has JIT-compiled so far and the time that took.</summary>
    public static void Flush()
    {
        if (Origin == 0) return;
        int count = Math.Min(Interlocked.Exchange(ref _count, 0), Kept.Length);
        var text = new System.Text.StringBuilder();
        double nsPerTick = 1e9 / Stopwatch.Frequency;
        for (int i = 0; i < count; i++)
        {
            var (name, at, thread, jitted, jitMs) = Kept[i];
            double ms = ((at - Origin) * nsPerTick) / 1e6;
            text.Append("start-mark ").Append(name).Append(' ').Append(ms.ToString("0.00", CultureInfo.InvariantCulture))
                .Append(' ').Append(thread).Append(' ').Append(jitted).Append(' ')
                .Append(jitMs.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        }
        Console.Error.Write(text.ToString());
    }

    // Stopwatch reads CLOCK_MONOTONIC in nanoseconds on Linux, the clock the launcher reads too.
    static long ReadOrigin()
    {
        string? text = Environment.GetEnvironmentVariable("TELVORAN_START_MARKS");
        if (text == null || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ns)) return 0;
        return (long)(ns / (1e9 / Stopwatch.Frequency));
    }
}
