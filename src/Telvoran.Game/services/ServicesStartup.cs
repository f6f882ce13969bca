namespace Telvoran.Game;

/// <summary>
/// Creates the online-services objects of the start-up scene: the manager, kept for the whole run, and the
/// in-game log console it shows in tester mode. The manager hears received dynamic links from here on.
/// Call it while the start-up scene is built, after the advert objects, whose networks it starts.
/// </summary>
public static class ServicesStartup
{
    public const string ConsoleName = "LogConsole";

    public static Firebase_Manager_qx CreateObjects(string testerWord)
    {
        var console = new GameObject(ConsoleName);
        console.SetActive(false);
        // Kept here, not by a marker component: a marker on a hidden object never wakes, and the console
        // of a later tester start (hidden until F9) would go with the start-up scene.
        GameObject.DontDestroyOnLoad(console);

        var go = new GameObject("Firebase_Manager_qx");
        go.SetActive(false);
        go.AddComponent<KeepAcrossScenes>();
        var manager = go.AddComponent<Firebase_Manager_qx>();
        manager.loggerObj = console;
        manager.testerWord = testerWord;
        go.AddComponent<LogConsoleKey>();
        go.SetActive(true);
        OnlineServices.DynamicLinks.DynamicLinkReceived += manager.OnDynamicLink;
        return manager;
    }
}
