namespace Telvoran.Game;

/// <summary>A channel of the notification service; registering an id again replaces it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One notification: what it shows and when it fires (local time).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

/// <summary>
/// The device's local-notification service. Notifications sent to it live outside the game: they fire at
/// their time whether the game still runs or not. Its own failures are not reported back.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>The device's local date and time, from which fire times are counted.</summary>
    DateTime Now { get; }

    void RegisterChannel(NotificationChannel channel);

    void SendNotification(LocalNotification notification, string channelId);

    /// <summary>Sends several notifications as one: a service that keeps a schedule writes it once for all of them.</summary>
    void SendNotifications(IReadOnlyList<(LocalNotification Notification, string ChannelId)> batch)
    {
        foreach (var (notification, channelId) in batch) SendNotification(notification, channelId);
    }
}
