namespace Telvoran.Platform;

/// <summary>A notification waiting in the schedule file, with the channel it goes out on.</summary>
public sealed record ScheduledNotification(string Channel, string Title, string Text, string SmallIcon, string LargeIcon, DateTimeOffset FireTime);

/// <summary>Shows a due notification on the desktop.</summary>
public interface INotificationSender
{
    /// <summary>False when there is no place to show notifications at all (no session bus): the schedule is kept for a later start.</summary>
    bool Available { get; }

    /// <summary>Shows the notification; null when it was shown, else why not.</summary>
    string? Send(ScheduledNotification notification, NotificationChannel? channel);
}
