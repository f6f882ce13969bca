namespace Telvoran.Game;

/// <summary>
/// Creates the online-services objects of the start-up scene: the manager and the reminder texts, kept for the whole
/// run, and the in-game log console it shows in tester mode. The manager hears received dynamic links from here on.
/// Call it while the start-up scene is built, after the advert objects, whose networks it starts.
/// </summary>
public static class ServicesStartup
{
    public const string ConsoleName = "LogConsole";

    /// <summary>The reminder bodies placed with the notification texts holder.</summary>
    public static readonly string[] ReminderTexts =
    [
        "Your bonus car is waiting in the garage. Come back and take it for a spin!",
        "New ramps, new cars: a free unlock is waiting for you. Play now!",
    ];

    public static Firebase_Manager_qx CreateObjects(string testerWord)
    {
        var console = new GameObject(ConsoleName);
        console.SetActive(false);
        // Kept here, not by a marker component: a marker on a hidden object never wakes, and the console
        // of a later tester start (hidden until F9) would go with the start-up scene.
        GameObject.DontDestroyOnLoad(console);

        var texts = new GameObject("NotificationController");
        texts.SetActive(false);
        texts.AddComponent<KeepAcrossScenes>();
        texts.AddComponent<NotificationController>().LocalNotifications = [.. ReminderTexts];
        texts.SetActive(true);

        var go = new GameObject("Firebase_Manager_qx");
        go.SetActive(false);
        go.AddComponent<KeepAcrossScenes>();
        var manager = go.AddComponent<Firebase_Manager_qx>();
        manager.loggerObj = console;
        manager.testerWord = testerWord;
        go.AddComponent<LogConsoleKey>();
        go.SetActive(true);
        OnlineServices.DynamicLinks.DynamicLinkReceived += manager.OnDynamicLink;
        // The exit dialog's focus-loss gift announces itself through the gift notification; once, however often this runs.
        ExitPopUp.ImmediateNotification -= Firebase_Manager_qx.emmediateNotification;
        ExitPopUp.ImmediateNotification += Firebase_Manager_qx.emmediateNotification;
        return manager;
    }
}
