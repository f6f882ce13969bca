using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Sleeps for a fraction of a millisecond where the system can: <see cref="Thread.Sleep(int)"/> takes whole
/// milliseconds only, which would leave the frame pacer up to a millisecond a frame to spin.
/// </summary>
static partial class PreciseSleep
{
    const int ClockMonotonic = 1; // Linux's CLOCK_MONOTONIC

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    static bool _fine = OperatingSystem.IsLinux();

    /// <summary>Whether sleeps are as fine as the system clock (false: whole milliseconds).</summary>
    public static bool Fine => _fine;

    /// <summary>
    /// Sleeps about <paramref name="milliseconds"/>, never on purpose past them; a sleep that a signal cuts
    /// short simply returns early, which the pacer's loop covers.
    /// </summary>
    public static void For(double milliseconds)
    {
        if (milliseconds <= 0) return;
        if (_fine)
        {
            long ns = (long)(milliseconds * 1_000_000);
            var request = new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) };
            try
            {
                ClockNanosleep(ClockMonotonic, 0, request, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _fine = false;
                GameLog.Warning("the frame pacer sleeps in whole milliseconds: " + e.Message);
            }
        }
        int whole = (int)milliseconds;
        if (whole > 0) Thread.Sleep(whole);
        else Thread.SpinWait(64);
    }
}
