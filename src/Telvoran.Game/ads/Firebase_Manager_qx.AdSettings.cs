namespace Telvoran.Game;

/// <summary>
/// The advert switches the remote settings set once per run, and the screen and video reports the advert
/// code sends. Until the analytics service is wired in, the reports go to the analytics log.
/// </summary>
public partial class Firebase_Manager_qx
{
    /// <summary>No interstitial before the player has rated the game, until the remote settings say otherwise.</summary>
    public static bool NeedtoWaitRate = true;

    /// <summary>Asks for an exit advert when at least 2 characters long and not containing "rew".</summary>
    public static string needAdOnIngameExit = "";

    public static bool onExitpageShownAd;
    public static bool needBanner;

    public static bool menuCame, cSCame, lSCame;

    public static void fireInMenu(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireInMenu");
            return;
        }
        bool first = !menuCame;
        menuCame = true;
        ReportScreen(first ? "menu1" : "menu2", first ? "mC1" : "mC2");
        Analytics.Send(first ? "inMenu1stTime" : "inMenuPage");
    }

    public static void fireCS(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireCS");
            return;
        }
        bool first = !cSCame;
        cSCame = true;
        ReportScreen(first ? "cs1" : "cs2", first ? "csC1" : "csC2");
        Analytics.Send(first ? "inCars1stTime" : "inCarsPage");
    }

    public static void fireLS(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLS");
            return;
        }
        bool first = !lSCame;
        lSCame = true;
        ReportScreen(first ? "ls1" : "ls2", first ? "lsC1" : "lsC2");
        Analytics.Send(first ? "inLevels1stTime" : "inLevelsPage");
    }

    /// <summary>Counts an advert about to be shown, by its network and kind code ("INA", "IRV", "VNA", "VRV").</summary>
    public static void fireTotalVideos(string typee)
    {
        string position = SceneManager.GetActiveScene().name == "Telvorans" ? "inGame" : "inPages";
        Analytics.Send("totalVideosAds", ("level", PrefStore.GetInt(GameEnum.SelectedLevel)), ("type", typee), ("position", position));
    }

    public static void SetUserProperty(string name, string value) => GameLog.Info("analytics user property " + name + "=" + value);

    static void ReportScreen(string screenName, string screenClass) => GameLog.Info("analytics screen " + screenName + " class " + screenClass);

    internal static void ResetAdStatics()
    {
        NeedtoWaitRate = true;
        needAdOnIngameExit = "";
        onExitpageShownAd = false;
        needBanner = false;
        menuCame = cSCame = lSCame = false;
    }
}
