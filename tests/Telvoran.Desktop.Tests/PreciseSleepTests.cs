using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

public class PreciseSleepTests
{
    // A library name that does not resolve would quietly put the pacer back on whole-millisecond sleeps.
    [Fact]
    public void Sleeps_through_the_system_clock_on_linux()
    {
        PreciseSleep.For(0.05);
        PreciseSleep.For(0);
        PreciseSleep.For(-3);
        Assert.Equal(OperatingSystem.IsLinux(), PreciseSleep.Fine);
    }
}
