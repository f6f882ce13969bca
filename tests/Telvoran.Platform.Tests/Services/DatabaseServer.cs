/*
 * Starts firebase-server under node as a child process, for tests that need the real protocol. The
 * constructor finds the script, picks a port, launches the process and returns once a connection
 * succeeds, so BaseUrl is usable straight away. A test may call Stop midway to take the database
 * down; Dispose calls it again, which does nothing once the process has exited.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Telvoran.Platform.Tests;

/// <summary>
/// The realtime database's REST protocol spoken by a real server: the npm package firebase-server (installed
/// from the lock file in tests/firebase-server by .ci/install-deps), started on a free loopback port.
/// </summary>
public sealed class DatabaseServer : IDisposable
{
    readonly Process _process;

    public DatabaseServer()
    {
        string script = Path.Combine(Folder(), "node_modules", "firebase-server", "bin", "firebase-server.js");
        Assert.True(File.Exists(script), "the database test server is not installed: run .ci/install-deps --tests (" + script + ")");
        Port = FreePort();
        var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { script, "-e", "-a", "127.0.0.1", "-p", Port.ToString() }) start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        // Both redirected streams must be drained, or a full pipe would block node; the handlers
        // drop the text.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        WaitUntilListening();
    }

    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    /// <summary>
    /// Climbs from the test binaries' folder towards the root and takes the first one that contains
    /// tests/firebase-server.
    /// </summary>
    static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "firebase-server");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("tests/firebase-server not found above " + AppContext.BaseDirectory);
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a port, which must be released before node can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    void WaitUntilListening()
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < end)
        {
            // A process that died would never listen, so fail now and not after 20 s.
            Assert.False(_process.HasExited, "the database test server stopped at start");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        Assert.Fail("the database test server did not listen within 20 s");
    }

    public void Stop()
    {
        if (_process.HasExited) return;
        _process.Kill();
        // Kill does not wait, so this gives the process up to 5 s to be gone before callers go on.
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }
}
