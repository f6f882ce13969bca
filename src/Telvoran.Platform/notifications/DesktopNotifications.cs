using System.Text.Json;
using System.Text.Json.Serialization;

namespace Telvoran.Platform;

/// <summary>
/// The device's notification service on the desktop: channels and pending notifications kept in a schedule
/// file in the user data folder (written atomically; a damaged one is moved aside), and each notification
/// shown through the sender once it is due, while the game runs or at the next start. Without a session bus
/// the schedule is kept, with one log line, for a start that has one.
/// </summary>
public sealed partial class DesktopNotifications : ILocalNotifications, IDisposable
{
    const string What = "notification schedule";
    static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(60);

    readonly object _gate = new();
    readonly object _delivering = new();
    readonly string _file;
    readonly INotificationSender _sender;
    readonly Func<DateTimeOffset> _clock;
    readonly Timer? _timer;
    readonly Task<ScheduleFile> _loading;
    ScheduleFile? _loaded;
    bool _toldNoBus;
    string? _lastFailure;
    DateTimeOffset _retryAt = DateTimeOffset.MinValue;
    bool _disposed;

    /// <param name="tick">How often due notifications are looked for; null for none (the caller runs <see cref="DeliverDue"/>).</param>
    public DesktopNotifications(string file, INotificationSender sender, Func<DateTimeOffset>? clock = null, TimeSpan? tick = null)
    {
        _file = file;
        _sender = sender;
        _clock = clock ?? (() => DateTimeOffset.Now);
        // Read on another thread: the game's start-up need not wait for the file; the first use does.
        _loading = Task.Run(Load);
        if (tick is TimeSpan period) _timer = new Timer(_ => DeliverDue(), null, TimeSpan.Zero, period);
    }

    public DateTime Now => _clock().LocalDateTime;

    /// <summary>The notifications still waiting, soonest first.</summary>
    public IReadOnlyList<ScheduledNotification> Pending
    {
        get { lock (_gate) return Schedule.Pending.OrderBy(n => n.FireTime).ToList(); }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate)
        {
            int at = Schedule.Channels.FindIndex(c => c.Id == channel.Id);
            if (at >= 0 && Schedule.Channels[at] == channel) return;
            if (at >= 0) Schedule.Channels[at] = channel;
            else Schedule.Channels.Add(channel);
            Save();
        }
    }

    public void SendNotification(LocalNotification notification, string channelId) => SendNotifications([(notification, channelId)]);

    public void SendNotifications(IReadOnlyList<(LocalNotification Notification, string ChannelId)> batch)
    {
        // The game's fire time is local; kept with its offset so a change of time zone does not move it.
        var entries = batch.Select(b => new ScheduledNotification(b.ChannelId, b.Notification.Title, b.Notification.Text, b.Notification.SmallIcon,
            b.Notification.LargeIcon, new DateTimeOffset(DateTime.SpecifyKind(b.Notification.FireTime, DateTimeKind.Local)))).ToList();
        if (entries.Count == 0) return;
        lock (_gate)
        {
            Schedule.Pending.AddRange(entries);
            Save();
        }
        foreach (var entry in entries)
            GameLog.Info("notifications: \"" + OutsideText.Shown(entry.Title) + "\" on " + OutsideText.Shown(entry.Channel) + " scheduled for "
                         + entry.FireTime.ToString("yyyy-MM-dd HH:mm:ss zzz"));
    }

    /// <summary>Shows every notification that is due and takes it off the schedule; one that cannot be shown
    /// stays for a later try.</summary>
    public void DeliverDue()
    {
        // One delivery at a time; the bus is talked to outside the schedule's lock, so the game never waits on it.
        lock (_delivering)
        {
            var now = _clock();
            List<(ScheduledNotification Entry, NotificationChannel? Channel)> due;
            lock (_gate)
            {
                if (_disposed || now < _retryAt) return;
                due = Schedule.Pending.Where(n => n.FireTime <= now).OrderBy(n => n.FireTime)
                    .Select(n => (n, Schedule.Channels.Find(c => c.Id == n.Channel))).ToList();
            }
            if (due.Count == 0) return;
            if (!_sender.Available)
            {
                if (!_toldNoBus) GameLog.Warning("notifications: no session bus; " + due.Count + " due notification(s) stay scheduled for a later start");
                _toldNoBus = true;
                return;
            }
            var shown = new List<ScheduledNotification>();
            foreach (var (n, channel) in due)
            {
                string? failure = _sender.Send(n, channel);
                if (failure != null)
                {
                    if (failure != _lastFailure) GameLog.Warning("notifications: \"" + OutsideText.Shown(n.Title) + "\" could not be shown (" + OutsideText.Shown(failure) + "); it stays scheduled");
                    _lastFailure = failure;
                    _retryAt = now + RetryAfterFailure;
                    break;
                }
                _lastFailure = null;
                shown.Add(n);
                GameLog.Info("notifications: shown \"" + OutsideText.Shown(n.Title) + "\" on " + OutsideText.Shown(n.Channel));
            }
            if (shown.Count == 0) return;
            lock (_gate)
            {
                foreach (var n in shown) Schedule.Pending.Remove(n);
                Save();
            }
        }
    }

    // Only under _gate.
    ScheduleFile Schedule => _loaded ??= _loading.GetAwaiter().GetResult();

    ScheduleFile Load()
    {
        string? text = DataFile.Read(_file, What);
        if (text == null) return new ScheduleFile();
        try
        {
            var file = JsonSerializer.Deserialize(text, ScheduleJson.Default.ScheduleFile);
            if (file?.Channels != null && file.Pending != null && file.Channels.All(c => c?.Id != null) && file.Pending.All(Complete)) return file;
            DataFile.MoveAside(_file, What, "entries are missing or incomplete");
        }
        catch (JsonException e)
        {
            DataFile.MoveAside(_file, What, e.Message);
        }
        return new ScheduleFile();
    }

    static bool Complete(ScheduledNotification? n) =>
        n is { Channel: not null, Title: not null, Text: not null, SmallIcon: not null, LargeIcon: not null };

    void Save() => DataFile.Write(_file, JsonSerializer.Serialize(Schedule, ScheduleJson.Default.ScheduleFile), What);

    public void Dispose()
    {
        _timer?.Dispose();
        lock (_gate) _disposed = true;
    }

    // Generated at build time: reflection-based binding cost the start more than the file's reads and writes.
    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(ScheduleFile))]
    sealed partial class ScheduleJson : JsonSerializerContext;

    sealed class ScheduleFile
    {
        [JsonPropertyName("channels")] public List<NotificationChannel> Channels { get; set; } = new();
        [JsonPropertyName("pending")] public List<ScheduledNotification> Pending { get; set; } = new();
    }
}
