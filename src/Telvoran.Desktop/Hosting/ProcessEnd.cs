using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// Ends the process at once, once the run has closed its log and saves (they are fsynced) and the console has
/// been flushed. The runtime's orderly shutdown and the GL context's and window's one-by-one teardown would
/// add tens of milliseconds to every quit for nothing the system does not do anyway: the kernel frees the
/// memory and closes the files, and the X server cleans up a client that goes.
/// </summary>
static partial class ProcessEnd
{
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);

    // Null flushes every C stream: the native libraries' own output (Raylib's log goes to stdout).
    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int FlushAll(IntPtr stream);

    /// <summary>Whether this system ends the process here; elsewhere <see cref="Now"/> returns and the caller
    /// ends as usual.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    public static void Now(int code)
    {
        if (!Available) return;
        Console.Out.Flush();
        Console.Error.Flush();
        FlushAll(IntPtr.Zero);
        // _exit, not exit: the native libraries' exit handlers would tear down what is left for the system.
        Exit(code);
    }
}
