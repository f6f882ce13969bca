/*
 * Runs start-up against the desktop notification service and checks what is pending, what is
 * stored on disk and what reaches a notification bus. Reminders are scheduled during the first
 * host step, so a test changes texts or settings before stepping. The gift takes another path: it
 * is sent at once by a direct call, or by the exit dialog when focus is lost.
 */
using Telvoran.Platform;
using Telvoran.Platform.Tests;

namespace Telvoran.Game.Tests;

/// <summary>The reminders of every start and the gift notification, through the real desktop service.</summary>
public sealed class NotificationScheduleTests
{
    static readonly string[] Texts = ServicesStartup.ReminderTexts;

    [Fact]
    public void Every_start_registers_the_channels_once_and_adds_three_reminders_so_three_starts_leave_nine()
    {
        string data = Directory.CreateTempSubdirectory("telvoran-data-").FullName;
        try
        {
            var starts = new List<DateTimeOffset>();
            // Each fixture is disposed at the end of its round, so the next start finds only what
            // was saved in the shared data directory.
            for (int run = 0; run < 3; run++)
            {
                using var f = new ServicesFixture(dataDir: data);
                starts.Add(DateTimeOffset.Now);
                f.Host.Step();
                Assert.Contains(f.Log, l => l.StartsWith("-------------- DateNow=", StringComparison.Ordinal));
            }
            // Never stepped, so this fourth fixture adds no reminders of its own: 3 starts with 3
            // reminders each leave 9.
            using var check = new ServicesFixture(dataDir: data);
            var pending = check.Services.Notifications.Pending;
            Assert.Equal(9, pending.Count);
            var expected = new[]
            {
                ("megaramp", "Zandor New Bonus Car Availble now..!", Texts[0], "mis1", 12),
                ("megaramp2", "Zandor New Free Car Unlocked.!", Texts[1], "mis2", 24),
                ("megaramp3", "Zandor New Level Unlocked!", Texts[1], "mis2", 48),
            };
            foreach (var (channel, title, body, large, hours) in expected)
            {
                var these = pending.Where(n => n.Channel == channel).ToList();
                Assert.Equal(3, these.Count);
                Assert.All(these, n => Assert.Equal((title, body, "smnew", large), (n.Title, n.Text, n.SmallIcon, n.LargeIcon)));
                // Relies on a channel's entries being in order of the starts. For a start at
                // 10:00, the 12-hour reminder must fall within 5 seconds of 22:00.
                for (int run = 0; run < 3; run++)
                    Assert.InRange((these[run].FireTime - starts[run].AddHours(hours)).TotalSeconds, -5, 5);
            }
            string file = File.ReadAllText(Path.Combine(data, DesktopServices.NotificationsFile));
            // Splitting gives one part more than there are matches, so 4 parts mean 3 occurrences,
            // one per channel and not three more for each start.
            Assert.Equal(3, file.Split("\"Zandor Rezi Riro\"").Length - 1);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Without_both_reminder_texts_no_reminder_is_scheduled_but_the_gift_still_goes_out_on_its_channel()
    {
        using var f = new ServicesFixture();
        NotificationController.instance!.LocalNotifications = ["only the first"];
        f.Host.Step();
        Assert.Contains(f.Log, l => l.Contains("the reminder texts are missing (1 of 2)"));
        Assert.Empty(f.Services.Notifications.Pending);
        Firebase_Manager_qx.emmediateNotification("gift");
        // The list was empty just before, so its first entry is the gift.
        Assert.Equal(("megaramp3", "gift"), (f.Services.Notifications.Pending[0].Channel, f.Services.Notifications.Pending[0].Title));
    }

    [Fact]
    public void The_exit_dialogs_focus_loss_gift_shows_its_notification_a_second_later_once_a_run()
    {
        using var bus = new PrivateSessionBus();
        using var f = new ServicesFixture(notificationBus: bus.Address);
        // The remote text that switches the exit dialog's gift on.
        Firebase_Manager_qx.exitmessage = "come back";
        f.Host.Step();
        // Starts the wait: losing focus 1 s later sends nothing, but at 2.1 s it does.
        ExitPopUp.setExpectedFocus();
        f.Host.Run(1);
        f.Engine.SetFocus(false);
        f.Engine.SetFocus(true);
        Assert.DoesNotContain("emmediateNotification..!", f.Log);

        f.Host.Run(1.1);
        f.Engine.SetFocus(false);
        Assert.Contains("emmediateNotification..!", f.Log);
        var gift = Assert.Single(bus.WaitFor(1));
        Assert.Equal(("Congratulations..! New Car Unlocked..!", "Claim Free Gift & Play now..!", "smnew"), (gift.Summary, gift.Body, gift.AppIcon));
        Assert.Equal(("megaramp3", "mis1"), (gift.Hints["x-telvoran-channel"], gift.Hints["x-telvoran-large-icon"]));

        f.Engine.SetFocus(true);
        f.Engine.SetFocus(false);
        // Delivery runs on real time, so this outlasts the one-second delay in which a second gift
        // would arrive.
        Thread.Sleep(1500);
        Assert.Single(bus.Snapshot());
        // These are the start's three reminders; the gift, once shown, is no longer pending.
        Assert.Equal(3, f.Services.Notifications.Pending.Count);
    }
}
