namespace Telvoran.Game;

// The local notifications: the three reminders of every start, and the gift notification after an
// unexpected focus loss.
public partial class Firebase_Manager_qx
{
    public const string ChannelName = "Zandor Rezi Riro";
    public const string ChannelDescription = "Daily Rezi riro Car levels..!";
    public const int ChannelImportance = 4;
    public static readonly string[] ChannelIds = ["megaramp", "megaramp2", "megaramp3"];

    /// <summary>Registers the three channels and sends the 12-, 24- and 48-hour reminders. Earlier starts'
    /// reminders stay pending: each start adds three more.</summary>
    static void ScheduleReminderNotifications()
    {
        var service = OnlineServices.Notifications;
        foreach (var id in ChannelIds) service.RegisterChannel(new NotificationChannel(id, ChannelName, ChannelDescription, ChannelImportance));

        var texts = NotificationController.instance.Exists() ? NotificationController.instance!.LocalNotifications : null;
        if (texts == null || texts.Count < 2)
        {
            // Without both bodies there is nothing sensible to remind with; the channels are still there for the gift.
            GameLog.Warning("notifications: the reminder texts are missing (" + (texts == null ? "no NotificationController" : texts.Count + " of 2")
                + "); no reminders are scheduled");
            return;
        }
        // One batch, so that the schedule is written once at every start instead of three times.
        var now = service.Now;
        service.SendNotifications([
            (new LocalNotification("Zandor New Bonus Car Availble now..!", texts[0], "smnew", "mis1", now.AddHours(12)), "megaramp"),
            (new LocalNotification("Zandor New Free Car Unlocked.!", texts[1], "smnew", "mis2", now.AddHours(24)), "megaramp2"),
            (new LocalNotification("Zandor New Level Unlocked!", texts[1], "smnew", "mis2", now.AddHours(48)), "megaramp3"),
        ]);
    }

    /// <summary>The gift notification: <paramref name="message"/> as its title, a second from now. The exit
    /// confirmation sends it when an unexpected focus loss hands out an unlock.</summary>
    public static void emmediateNotification(string message)
    {
        GameLog.Info("emmediateNotification..!");
        var service = OnlineServices.Notifications;
        service.SendNotification(new LocalNotification(message, "Claim Free Gift & Play now..!", "smnew", "mis1", service.Now.AddSeconds(1)), "megaramp3");
    }
}
