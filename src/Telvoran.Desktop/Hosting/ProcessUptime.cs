using System.Globalization;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// How long the process has been running. On Linux it is read from /proc (the process's start and the system's
/// uptime, both in hundredths of a second since boot, as the runtime's own process start time is), which spares
/// a start loading System.Diagnostics.Process for one log line; elsewhere that is still used.
/// </summary>
public static class ProcessUptime
{
    // Linux reports /proc times in USER_HZ, 100 on every architecture it runs on.
    const double TicksPerSecond = 100;

    public static TimeSpan Now() => FromProc(ReadOrNull("/proc/self/stat"), ReadOrNull("/proc/uptime")) ?? FromProcess();

    /// <summary>The uptime from the two files' texts; null when either is missing or not as expected.</summary>
    public static TimeSpan? FromProc(string? stat, string? uptime)
    {
        if (stat == null || uptime == null) return null;
        // The command name in brackets may hold spaces and brackets of its own: fields are counted after the last one.
        int close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The start time is the stat line's 22nd field; the fields after the name begin with the 3rd.
        const int StartTimeAt = 22 - 3;
        if (fields.Length <= StartTimeAt
            || !long.TryParse(fields[StartTimeAt], NumberStyles.None, CultureInfo.InvariantCulture, out long startTicks)) return null;
        int space = uptime.IndexOf(' ');
        if (space <= 0 || !double.TryParse(uptime[..space], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double up))
            return null;
        double seconds = up - startTicks / TicksPerSecond;
        return seconds < 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(seconds);
    }

    static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static TimeSpan FromProcess() => DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
}
