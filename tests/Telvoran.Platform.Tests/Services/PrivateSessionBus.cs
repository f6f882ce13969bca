/*
 * Runs a dbus-daemon child process for one test and, if asked, connects to it as the owner of
 * org.freedesktop.Notifications. The constructor writes the configuration, launches the daemon and
 * takes the address from its first line of output, which Address then gives to clients. Notify
 * calls reach the nested Handler, which adds them to Notifications under a lock, and tests read
 * them through Snapshot or WaitFor. Dispose ends the connection, then the process, then deletes
 * the folder that holds the socket.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Telvoran.Platform.Tests;

/// <summary>
/// A session bus of the test's own (dbus-daemon with a configuration that listens on a socket in a temporary
/// folder), never the machine's, with a small notification server on it that answers as
/// org.freedesktop.Notifications and keeps every Notify call it gets.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("telvoran-bus-").FullName;
    readonly Process _daemon;
    /// <summary>
    /// Null while the bus has no notification server: when it was made without one, and after
    /// StopServer.
    /// </summary>
    DBusConnection? _server;

    public PrivateSessionBus(bool withServer = true)
    {
        string config = Path.Combine(_folder, "bus.conf");
        // The raw string drops the indentation of its closing quotes, so the document starts at
        // its first column, and {_folder} is filled in. The policy lets a client own a name, which
        // StartServer depends on.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={_folder}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so Dispose can kill it. With
        // --print-address it writes its address to standard output, where it is read below.
        foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--print-address" }) start.ArgumentList.Add(arg);
        try
        {
            _daemon = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A program that cannot be started surfaces as Win32Exception. It becomes a message
            // naming the setup step, with the cause kept as the inner exception.
            throw new InvalidOperationException("dbus-daemon is not installed: run .ci/install-deps --tests", e);
        }
        // Read asynchronously so the wait can be limited to 10 seconds; a plain ReadLine would
        // block for as long as the daemon printed nothing. A null line means its output ended
        // without an address.
        var line = _daemon.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(10)) && !string.IsNullOrEmpty(line.Result), "the private bus did not start");
        Address = line.Result!.Trim();
        // Comes after Address is set, because StartServer connects to it.
        if (withServer) StartServer();
    }

    /// <summary>The bus's address, as a client would be given it.</summary>
    public string Address { get; }

    /// <summary>
    /// Lock the list itself before touching it, or use Snapshot or WaitFor, since the handler may
    /// add to it at the same moment.
    /// </summary>
    public readonly List<Received> Notifications = new();

    /// <summary>
    /// What a test can compare of a Notify call. The id to replace and the actions are read from
    /// the message but not kept.
    /// </summary>
    public sealed record Received(string AppName, string AppIcon, string Summary, string Body, Dictionary<string, string> Hints, int ExpireTimeout);

    public List<Received> Snapshot()
    {
        lock (Notifications) return Notifications.ToList();
    }

    /// <summary>Waits (wall clock) until <paramref name="count"/> notifications have arrived.</summary>
    public List<Received> WaitFor(int count, double seconds = 10)
    {
        // Running out of time is not an error here: the list comes back as it stands, so
        // WaitFor(2) with one arrival returns that one after 10 seconds and the caller's assertion
        // reports it.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (Snapshot().Count < count && DateTime.UtcNow < end) Thread.Sleep(20);
        return Snapshot();
    }

    void StartServer()
    {
        _server = new DBusConnection(Address);
        _server.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // The handler is in place before the name is requested, so a client that finds the name
        // owned also gets an answer.
        _server.AddMethodHandler(new Handler(this));
        _server.RequestNameAsync("org.freedesktop.Notifications").Wait(TimeSpan.FromSeconds(10));
    }

    public void StopServer()
    {
        _server?.Dispose();
        _server = null;
        // The bus takes the name back once it sees the connection gone.
        Thread.Sleep(200);
    }

    sealed class Handler(PrivateSessionBus bus) : IPathMethodHandler
    {
        /// <summary>
        /// The last id given out. It is raised before use, so the first notification gets 1; the
        /// specification does not allow 0 as an id.
        /// </summary>
        uint _next;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Calls for another interface on this path get an error reply, so the caller is not
            // left waiting.
            if (request.InterfaceAsString != "org.freedesktop.Notifications")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            switch (request.MemberAsString)
            {
                case "Notify":
                    {
                        // The body must be read in the order of the Notify signature,
                        // susssasa{sv}i. Each read moves the reader on, so values that are not
                        // kept still have to be read.
                        var reader = request.GetBodyReader();
                        string app = reader.ReadString();
                        reader.ReadUInt32();
                        string icon = reader.ReadString();
                        string summary = reader.ReadString();
                        string body = reader.ReadString();
                        reader.ReadArrayOfString();
                        // Flattens hints to text: a byte 1 becomes "1", and the rest are read as
                        // strings, so a hint of another type needs its own case here.
                        var hints = reader.ReadDictionaryOfStringToVariantValue()
                            .ToDictionary(h => h.Key, h => h.Value.Type == VariantValueType.Byte ? h.Value.GetByte().ToString() : h.Value.GetString());
                        int expire = reader.ReadInt32();
                        // Recorded before the reply is sent, so the entry is in the list by the
                        // time the client's call completes.
                        lock (bus.Notifications) bus.Notifications.Add(new Received(app, icon, summary, body, hints, expire));
                        using var writer = context.CreateReplyWriter("u");
                        writer.WriteUInt32(++_next);
                        context.Reply(writer.CreateMessage());
                        break;
                    }
                case "GetCapabilities":
                    {
                        using var writer = context.CreateReplyWriter("as");
                        writer.WriteArray(new[] { "body" });
                        context.Reply(writer.CreateMessage());
                        break;
                    }
                case "GetServerInformation":
                    {
                        // Four strings in the order the interface defines: name, vendor, version
                        // and specification version.
                        using var writer = context.CreateReplyWriter("ssss");
                        writer.WriteString("telvoran-test");
                        writer.WriteString("Telvoran");
                        writer.WriteString("1");
                        writer.WriteString("1.2");
                        context.Reply(writer.CreateMessage());
                        break;
                    }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }

    public void Dispose()
    {
        _server?.Dispose();
        try
        {
            if (!_daemon.HasExited) _daemon.Kill();
            // Gives the killed daemon up to five seconds to end before its folder is deleted.
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        Directory.Delete(_folder, true);
    }
}
