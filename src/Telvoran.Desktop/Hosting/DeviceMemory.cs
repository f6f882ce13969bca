using System.Globalization;
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// Fills the engine's <see cref="SystemInfo"/> memory figures: system memory from /proc/meminfo, graphics
/// memory from the GL driver once a window is open, either one overridden by the settings.
/// </summary>
public static class DeviceMemory
{
    public const string MemInfoFile = "/proc/meminfo";

    /// <summary>At start, before any window: the system figure, and the settings' graphics figure or fall-back.</summary>
    public static void Apply(DeviceMemorySettings settings, string memInfoFile = MemInfoFile)
    {
        int system = settings.SystemMB > 0 ? settings.SystemMB : ReadMemTotalMB(memInfoFile);
        if (system <= 0) GameLog.Warning("system memory is unknown (" + memInfoFile + " has no MemTotal); the quality rules treat the device as weak");
        SystemInfo.systemMemorySize = Math.Max(system, 0);
        SystemInfo.graphicsMemorySize = settings.GraphicsMB > 0 ? settings.GraphicsMB : Math.Max(settings.GraphicsFallbackMB, 0);
        GameLog.Info("device memory: system " + SystemInfo.systemMemorySize + " MB, graphics " + SystemInfo.graphicsMemorySize + " MB");
    }

    /// <summary>Once the window's GL context is current: the driver's figure, unless the settings name one.</summary>
    public static void ApplyDriverFigure(DeviceMemorySettings settings, int driverMB)
    {
        if (settings.GraphicsMB > 0 || driverMB <= 0) return;
        SystemInfo.graphicsMemorySize = driverMB;
        GameLog.Info("device memory: the GL driver reports " + driverMB + " MB of graphics memory");
    }

    /// <summary>The "MemTotal:" line in MB, or 0 when the file or the line is missing or unreadable.</summary>
    public static int ReadMemTotalMB(string path)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 1 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                {
                    string unit = parts.Length > 1 ? parts[1] : "kB";
                    long bytes = unit.Equals("kB", StringComparison.OrdinalIgnoreCase) ? kb * 1024 : kb;
                    return (int)Math.Min(bytes / (1024 * 1024), int.MaxValue);
                }
                return 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
