using System.Diagnostics;

namespace Telvoran.Desktop.Tests;

/// <summary>Runs the built telvoran executable as a child process, the way a player or a script would.</summary>
static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "telvoran.dll");

    /// <summary>Runs the ordinary build, or the executable named (a natively compiled telvoran) when one is given.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, string? native = null)
    {
        var start = new ProcessStartInfo(native ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (native == null) start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A game under test never reaches the machine's own session bus with a notification.
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(Path.GetTempPath(), "telvoran-no-such-bus");
        foreach (var (key, value) in environment)
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("telvoran did not end within " + timeout);
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// A private X server for the window test: Xvfb picks a free display number and tells it on a pipe.
/// Falls back to the session's own display when Xvfb is not installed.
/// </summary>
sealed class XServer : IDisposable
{
    readonly Process? _xvfb;

    XServer(string display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    public string Display { get; }

    public static string? XvfbPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Why no X server can be had here, or null.</summary>
    public static string? WhyNone()
        => XvfbPath == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no X server: Xvfb is not installed (./test installs it) and DISPLAY is unset"
            : null;

    public static XServer Start(int width, int height)
    {
        if (XvfbPath is not { } xvfb) return new XServer(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }
        return new XServer(":" + line.Result.Trim(), process);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

/// <summary>A test that needs an X server; skipped with the reason when none can be started at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.WhyNone() is { } reason) Skip = reason;
    }
}
