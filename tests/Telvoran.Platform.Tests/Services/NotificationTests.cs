/*
 * Exercises a notification service whose schedule lives in a JSON file, with a clock supplied by
 * the test, so an entry falls due when _now is moved forward. A test makes the service over a file
 * in its own folder, sends notifications and then looks at the pending list, the calls recorded by
 * a private bus, or the captured log lines. A second service made over the same path plays the
 * next start of the program. GameLog is static, so the constructor subscribes to it and Dispose
 * has to unsubscribe.
 */
namespace Telvoran.Platform.Tests;

/// <summary>
/// The desktop notification service: the schedule file in the data folder, and due notifications shown
/// through org.freedesktop.Notifications on a private session bus that the test starts itself.
/// </summary>
public sealed class NotificationTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("telvoran-notify-").FullName;
    /// <summary>
    /// Guarded by locking the list itself, in Record and in the Log property, so a line written by
    /// another thread does not collide with a read.
    /// </summary>
    readonly List<string> _log = new();
    /// <summary>
    /// The service reads this field through a lambda, so assigning it moves the clock of a service
    /// that already exists.
    /// </summary>
    DateTimeOffset _now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);

    public NotificationTests()
    {
        GameLog.EchoToConsole = false;
        GameLog.LineWritten += Record;
    }

    void Record(LogLevel level, string line)
    {
        lock (_log) _log.Add(line);
    }

    List<string> Log
    {
        // Hands out a copy, so an assertion can walk through it while more lines are being added.
        get { lock (_log) return _log.ToList(); }
    }

    string File_ => Path.Combine(_data, "notifications.json");

    DesktopNotifications Service(string? bus) => new(File_, new FreedesktopNotifier(bus), () => _now);

    static readonly NotificationChannel Channel = new("megaramp3", "Zandor Rezi Riro", "Daily Rezi riro Car levels..!", 4);

    /// <summary>
    /// Body and icons follow from fixed rules, so a test can tell notifications apart by title and
    /// still check every text that reaches the bus.
    /// </summary>
    static LocalNotification At(string title, DateTime when) => new(title, "body of " + title, "smnew", "mis1", when);

    [Fact]
    public void A_due_notification_is_shown_on_the_bus_and_leaves_the_schedule_while_a_later_one_stays_across_starts()
    {
        using var bus = new PrivateSessionBus();
        using (var service = Service(bus.Address))
        {
            service.RegisterChannel(Channel);
            service.SendNotification(At("soon", service.Now.AddSeconds(1)), "megaramp3");
            service.SendNotification(At("tomorrow", service.Now.AddHours(24)), "megaramp");
            // The nearest entry is one second ahead of the clock, so this call must leave the bus
            // empty.
            service.DeliverDue();
            Assert.Empty(bus.Snapshot());

            // Puts the clock exactly on the fire time of "soon": an entry is due when the times
            // are equal, not only once they have passed.
            _now += TimeSpan.FromSeconds(1);
            service.DeliverDue();
            var shown = Assert.Single(bus.WaitFor(1));
            // The small icon travels as the app icon, while the channel and the large icon travel
            // as hints. An expire timeout of -1 leaves the duration to the notification server.
            Assert.Equal(("Telvoran", "smnew", "soon", "body of soon", -1), (shown.AppName, shown.AppIcon, shown.Summary, shown.Body, shown.ExpireTimeout));
            Assert.Equal("megaramp3", shown.Hints["x-telvoran-channel"]);
            Assert.Equal("mis1", shown.Hints["x-telvoran-large-icon"]);
            service.DeliverDue();
            Assert.Single(bus.Snapshot());
        }

        // The next start finds what is still pending, with its time.
        using var again = Service(bus.Address);
        var left = Assert.Single(again.Pending);
        // The clock has moved on by one second since "tomorrow" was sent, so its time is 24 hours
        // minus one second from now, which is 08:00:00 on 25 December.
        Assert.Equal(("tomorrow", "megaramp", _now.AddHours(24).AddSeconds(-1)), (left.Title, left.Channel, left.FireTime));
        // Well past the remaining 23:59:59, so the entry is overdue rather than exactly due and
        // must still be shown.
        _now += TimeSpan.FromHours(30);
        again.DeliverDue();
        // The bus outlived the first service and still holds "soon", so one new call makes two.
        Assert.Equal(["soon", "tomorrow"], bus.WaitFor(2).Select(n => n.Summary));
        Assert.Empty(again.Pending);
    }

    [Fact]
    public void Without_a_session_bus_or_a_server_due_notifications_stay_for_a_later_start_that_shows_them()
    {
        using (var service = Service(null))
        {
            service.SendNotification(At("gift", service.Now), "megaramp3");
            service.DeliverDue();
            service.DeliverDue();
            // Two delivery attempts but one line: this fails if the missing bus is reported on
            // each call.
            Assert.Single(Log, l => l.Contains("no session bus"));
            Assert.Single(service.Pending);
        }

        // Here a connection succeeds, but nobody owns the notification name, so the Notify call
        // itself fails.
        using var bus = new PrivateSessionBus(withServer: false);
        using (var service = Service(bus.Address))
        {
            service.DeliverDue();
            Assert.Single(Log, l => l.Contains("\"gift\" could not be shown"));
            Assert.Single(service.Pending);
        }

        using var served = new PrivateSessionBus();
        // A start with a bus shows it at once, through its own tick.
        using var late = new DesktopNotifications(File_, new FreedesktopNotifier(served.Address), () => _now, tick: TimeSpan.FromMilliseconds(50));
        Assert.Equal("gift", Assert.Single(served.WaitFor(1)).Summary);
        // The bus records a call before it replies, so the entry can still be pending when WaitFor
        // returns. Poll for up to five seconds until it is gone.
        var end = DateTime.UtcNow.AddSeconds(5);
        while (late.Pending.Count > 0 && DateTime.UtcNow < end) Thread.Sleep(20);
        Assert.Empty(late.Pending);
    }

    [Fact]
    public void A_batch_is_scheduled_as_sent_one_by_one_logged_in_order_and_kept_across_starts()
    {
        using (var service = Service(null))
        {
            service.SendNotification(At("earlier", service.Now.AddHours(1)), "megaramp");
            service.SendNotifications([(At("b12", service.Now.AddHours(12)), "megaramp"), (At("b24", service.Now.AddHours(24)), "megaramp2")]);
            // An empty batch is accepted and adds neither an entry nor a log line, as the exact
            // lists below show.
            service.SendNotifications([]);
        }
        // The title is the first quoted text in the line, so splitting at the quote mark puts it
        // at index 1.
        Assert.Equal(["earlier", "b12", "b24"], Log.Where(l => l.Contains("scheduled for")).Select(l => l.Split('"')[1]));
        Assert.Contains(Log, l => l.Contains("\"b24\" on megaramp2 scheduled for 2026-12-25"));

        using var again = Service(null);
        Assert.Equal([("earlier", "megaramp"), ("b12", "megaramp"), ("b24", "megaramp2")], again.Pending.Select(n => (n.Title, n.Channel)));
        Assert.Equal(_now.AddHours(24), again.Pending[2].FireTime);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"channels\": [], \"pending\": [{\"channel\": \"megaramp\"}]}")]
    [InlineData("{\"channels\": null, \"pending\": []}")]
    [InlineData("{\"channels\": [], \"pending\": [{\"channel\": \"m\", \"title\": \"t\", \"text\": \"x\", \"smallIcon\": \"s\", \"largeIcon\": \"l\", \"fireTime\": \"tomorrow\"}]}")]
    public void A_damaged_schedule_is_moved_aside_with_a_line_and_the_service_starts_empty(string damaged)
    {
        File.WriteAllText(File_, damaged);
        using var service = Service(null);
        Assert.Empty(service.Pending);
        Assert.Single(Log, l => l.Contains("notification schedule") && l.Contains("is damaged"));
        var aside = Assert.Single(Directory.GetFiles(_data, "notifications.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        // A new schedule can be written at the usual path after the damaged one was moved, and the
        // next service reads it from there.
        service.SendNotification(At("fresh", service.Now.AddHours(12)), "megaramp");
        using var next = Service(null);
        Assert.Equal("fresh", Assert.Single(next.Pending).Title);
    }

    public void Dispose()
    {
        GameLog.LineWritten -= Record;
        Directory.Delete(_data, true);
    }
}
