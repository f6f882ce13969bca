using Tmds.DBus.Protocol;

namespace Telvoran.Platform;

/// <summary>
/// Shows notifications through the freedesktop notification service (org.freedesktop.Notifications) on the
/// session bus, one short connection per delivery. The bus is the one named by DBUS_SESSION_BUS_ADDRESS, or
/// the user's bus socket under XDG_RUNTIME_DIR; with neither there is no bus.
/// </summary>
public sealed class FreedesktopNotifier : INotificationSender
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    readonly string? _address;
    readonly string _appName;

    public FreedesktopNotifier(string? address, string appName = "Telvoran")
    {
        _address = string.IsNullOrWhiteSpace(address) ? null : address;
        _appName = appName;
    }

    /// <summary>The session bus of this user, or null when there is none.</summary>
    public static string? SessionBusAddress()
    {
        string? address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address)) return address;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"))) return "unix:path=" + Path.Combine(runtime, "bus");
        return null;
    }

    public bool Available => _address != null;

    public string? Send(ScheduledNotification notification, NotificationChannel? channel)
    {
        if (_address == null) return "there is no session bus";
        try
        {
            var task = SendAsync(notification, channel);
            if (!task.Wait(Timeout)) return "the notification service did not answer within " + Timeout.TotalSeconds + " s";
            return null;
        }
        // Whatever the bus or the service answers wrongly (no server, a refused call, a bad address) keeps the notification.
        catch (AggregateException e)
        {
            return e.InnerException?.Message ?? e.Message;
        }
    }

    async Task SendAsync(ScheduledNotification n, NotificationChannel? channel)
    {
        using var connection = new DBusConnection(_address!);
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(_appName);
            writer.WriteUInt32(0);
            writer.WriteString(n.SmallIcon);
            writer.WriteString(n.Title);
            writer.WriteString(n.Text);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionary(new Dictionary<string, VariantValue>
            {
                // High importance on a phone is a normal, not a critical, desktop notification.
                ["urgency"] = (byte)(channel?.Importance >= 5 ? 2 : 1),
                ["category"] = "x-telvoran." + n.Channel,
                ["x-telvoran-channel"] = n.Channel,
                ["x-telvoran-large-icon"] = n.LargeIcon,
            });
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }
}
