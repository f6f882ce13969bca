namespace Telvoran.Game;

/// <summary>
/// The analytics reports. Each guarded report is dropped, with a log line, until the services are ready; it is
/// not kept for later. Everything leaves through the one analytics service.
/// </summary>
public partial class Firebase_Manager_qx
{
    const string LevelScene = "Telvorans";

    public static bool menuCame, cSCame, lSCame;

    static IAnalyticsService Analytics => OnlineServices.Analytics;

    static bool InLevelScene => SceneManager.GetActiveScene().name == LevelScene;

    static long StoredLevel => PrefStore.GetInt(GameEnum.SelectedLevel);

    public static void fireLStarted(int levelNumber, int selectedCar)
    {
        countWatchedVideo = 0;
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLStarted");
            return;
        }
        Analytics.LogEvent(FirebaseAnalytics.EventLevelStart, new Parameter(FirebaseAnalytics.ParameterLevel, levelNumber), new Parameter("car", selectedCar));
    }

    public static void fireLCompleted(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLCompleted");
            return;
        }
        Analytics.LogEvent(FirebaseAnalytics.EventLevelUp, new Parameter(FirebaseAnalytics.ParameterLevel, UIManager.CurrentSelectedLevel),
            new Parameter("car", selectedCar), new Parameter("vcount", countWatchedVideo));
    }

    public static void fireLFail(int selectedCar, failCoz reasonOfFail)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLFail");
            return;
        }
        Analytics.LogEvent(FirebaseAnalytics.EventLevelEnd, new Parameter(FirebaseAnalytics.ParameterLevel, UIManager.CurrentSelectedLevel),
            new Parameter("car", selectedCar), new Parameter("failcoz", reasonOfFail.ToString()), new Parameter("vcount", countWatchedVideo));
    }

    public static void fireInMenu(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireInMenu");
            return;
        }
        ReportScreen(ref menuCame, "menu1", "mC1", "inMenu1stTime", "menu2", "mC2", "inMenuPage");
    }

    public static void fireCS(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireCS");
            return;
        }
        ReportScreen(ref cSCame, "cs1", "csC1", "inCars1stTime", "cs2", "csC2", "inCarsPage");
    }

    public static void fireLS(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLS");
            return;
        }
        ReportScreen(ref lSCame, "ls1", "lsC1", "inLevels1stTime", "ls2", "lsC2", "inLevelsPage");
    }

    // The first report of a run uses up the screen's first-time event; later ones send its page event.
    static void ReportScreen(ref bool came, string firstScreen, string firstClass, string firstEvent, string laterScreen, string laterClass, string laterEvent)
    {
        bool first = !came;
        came = true;
        Analytics.SetCurrentScreen(first ? firstScreen : laterScreen, first ? firstClass : laterClass);
        Analytics.LogEvent(first ? firstEvent : laterEvent);
    }

    public static void fireShare() => Analytics.LogEvent(InLevelScene ? "shareingame" : "share");

    /// <summary>The exit dialog: false when the player confirms the exit, true when the player takes the exit video.</summary>
    public static void fireExitVideo(bool watched)
    {
        bool inGame = InLevelScene;
        string name = watched ? (inGame ? "exitRVideoInGame" : "exitRvideoInMenu") : (inGame ? "exitInLevel" : "exitInMenu");
        Analytics.LogEvent(name, new Parameter(FirebaseAnalytics.ParameterLevel, StoredLevel));
    }

    public static void fireYesExitVideo(bool isNormal, bool isInGame)
    {
        string name = isInGame ? (isNormal ? "YesExitIngNV" : "YesExitIngRV") : (isNormal ? "YesExitNV" : "YesExitRV");
        Analytics.LogEvent(name, new Parameter(FirebaseAnalytics.ParameterLevel, StoredLevel));
    }

    /// <summary>Counts an advert about to be shown, by its network and kind code ("INA", "IRV", "VNA", "VRV").</summary>
    public static void fireTotalVideos(string typee) =>
        Analytics.LogEvent("totalVideosAds", new Parameter(FirebaseAnalytics.ParameterLevel, StoredLevel), new Parameter("type", typee),
            new Parameter("position", InLevelScene ? "inGame" : "inPages"));

    /// <summary>A user property that other components set directly ("LVP", "LVC").</summary>
    public static void SetUserProperty(string name, string value) => Analytics.SetUserProperty(name, value);

    static void ResetAnalyticsStatics() => menuCame = cSCame = lSCame = false;
}
