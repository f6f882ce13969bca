/*
 * Checks how a process's uptime is worked out from the text of Linux's stat and uptime files,
 * first on made-up text and then on the running test process. FromProc takes the two texts
 * directly, so odd names, a start beyond the uptime and broken input need no real process.
 */
using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop.Tests;

public class ProcessUptimeTests
{
    // A stat line's fields after the name: state, then 18 more up to the start time (the 22nd field), then a few.
    static string Stat(string name, long startTicks) => "4242 (" + name + ") S 1 4242 4242 0 -1 4194560 1 0 0 0 0 0 0 0 20 0 9 0 "
                                                          + startTicks + " 123456 789 18446744073709551615 1 1 0 0 0 0";

    /// <summary>
    /// At 100 ticks a second, 12345 ticks is 123.45 s after boot, so 200.50 - 123.45 gives 77.05.
    /// The name may itself hold ") (", so fields count from the last bracket. A start at 300 s lies
    /// past the uptime and gives 0, not -99.5.
    /// </summary>
    [Theory]
    [InlineData("telvoran", 12345L, "200.50 3000.00\n", 77.05)]
    [InlineData("my game) (x", 12345L, "200.50 3000.00\n", 77.05)]
    [InlineData("telvoran", 30000L, "200.50 3000.00\n", 0.0)]
    public void The_uptime_counts_from_the_stat_lines_start_time(string name, long startTicks, string uptime, double seconds)
        => Assert.Equal(seconds, ProcessUptime.FromProc(Stat(name, startTicks), uptime)!.Value.TotalSeconds, 3);

    [Theory]
    [InlineData("4242 telvoran S 1", "200.50 3000.00\n")]
    [InlineData("4242 (telvoran) S 1 4242", "200.50 3000.00\n")]
    [InlineData(null, "200.50 3000.00\n")]
    [InlineData("4242 (telvoran) S 1 4242 4242 0 -1 4194560 1 0 0 0 0 0 0 0 20 0 9 0 12345 1", "")]
    [InlineData("4242 (telvoran) S 1 4242 4242 0 -1 4194560 1 0 0 0 0 0 0 0 20 0 9 0 12345 1", "soon 3000")]
    public void Files_not_as_expected_give_no_uptime(string? stat, string uptime)
        => Assert.Null(ProcessUptime.FromProc(stat, uptime));

    [Fact]
    public void The_uptime_read_here_agrees_with_the_runtimes_process_start_time()
    {
        var fromProc = ProcessUptime.Now();
        var fromProcess = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        // The two readings come from different clocks and are taken one after the other, so they
        // may differ by half a second either way.
        Assert.InRange((fromProcess - fromProc).TotalSeconds, -0.5, 0.5);
    }
}
