/*
 * Checks how DeviceMemory reads a meminfo text and fills the two SystemInfo sizes from settings,
 * that file and the driver's figure. The sizes are static, so Dispose sets them back to 0 for the
 * tests that follow.
 */
using Telvoran.Desktop.Hosting;
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Tests;

public sealed class DeviceMemoryTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-meminfo-").FullName;

    public void Dispose()
    {
        SystemInfo.systemMemorySize = 0;
        SystemInfo.graphicsMemorySize = 0;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each call overwrites the same file, so a test has one meminfo at a time.
    /// </summary>
    string MemInfo(string text)
    {
        var path = Path.Combine(_dir, "meminfo");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 16303548 / 1024 is 15921.4, giving 15921.
    /// The line may stand anywhere, and an unreadable or absent figure gives 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16303548 kB\nMemFree:         1234 kB\n", 15921)]
    [InlineData("MemFree:  1234 kB\nMemTotal:  1048576 kB\n", 1024)]
    [InlineData("MemTotal: lots kB\n", 0)]
    [InlineData("", 0)]
    public void System_memory_is_read_from_the_MemTotal_line(string text, int mb)
        => Assert.Equal(mb, DeviceMemory.ReadMemTotalMB(MemInfo(text)));

    [Fact]
    public void The_settings_win_over_the_measured_figures_and_the_fallback_stands_in_for_a_silent_driver()
    {
        string file = MemInfo("MemTotal: 8388608 kB\n");
        DeviceMemory.Apply(new DeviceMemorySettings(), file);
        Assert.Equal(8192, SystemInfo.systemMemorySize);
        Assert.Equal(2048, SystemInfo.graphicsMemorySize);
        // A driver figure of 0 means unknown and leaves the 2048 fallback; 4096 below replaces it.
        DeviceMemory.ApplyDriverFigure(new DeviceMemorySettings(), 0);
        Assert.Equal(2048, SystemInfo.graphicsMemorySize);
        DeviceMemory.ApplyDriverFigure(new DeviceMemorySettings(), 4096);
        Assert.Equal(4096, SystemInfo.graphicsMemorySize);

        var weak = new DeviceMemorySettings { SystemMB = 900, GraphicsMB = 512 };
        DeviceMemory.Apply(weak, file);
        // With GraphicsMB set, the driver's 4096 must not replace the 512.
        DeviceMemory.ApplyDriverFigure(weak, 4096);
        Assert.Equal(900, SystemInfo.systemMemorySize);
        Assert.Equal(512, SystemInfo.graphicsMemorySize);

        DeviceMemory.Apply(new DeviceMemorySettings(), Path.Combine(_dir, "missing"));
        Assert.Equal(0, SystemInfo.systemMemorySize); // unknown: the quality rules treat it as weak
    }
}
