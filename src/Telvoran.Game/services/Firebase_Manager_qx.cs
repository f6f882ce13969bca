namespace Telvoran.Game;

/// <summary>
/// The online-services manager, one for the whole run on the start-up scene. It asks for the house-video
/// records when it is created, checks the services two seconds after its first frame, fetches the remote
/// settings once they are available, and in the first frame after the fetch applies them and only then
/// starts the advert networks. The services' own threads only set a flag each; all the work that touches
/// the game happens here, on the main thread, when a frame finds the flag.
/// </summary>
public partial class Firebase_Manager_qx : Component
{
    public static Firebase_Manager_qx? mee;

    /// <summary>Tester mode for this installation; switched on by a dynamic link that holds the tester word.</summary>
    public static bool kroTester;

    public static string myDynamicLink = "noDynamicLink";

    /// <summary>The services' dependencies are available and the default app exists (set off the main thread).</summary>
    public static volatile bool isInitDone;

    /// <summary>The remote-settings fetch has ended, well or not (set off the main thread).</summary>
    public static volatile bool firebaseInitialized;

    /// <summary>The first house-video record was passed over (no video, or its app is installed).</summary>
    public static bool firstGameAlreadyInstalled;

    /// <summary>
    /// Reason sent with the next level-failed report. Each failure path records its own (give-up, water,
    /// time-out); it is back to <see cref="failCoz.slipped"/> once a report has gone out or the run continued.
    /// </summary>
    public static failCoz currentReason = failCoz.slipped;

    /// <summary>In-level watch-video marker presses since the last level-start report.</summary>
    public static int countWatchedVideo;

    // A continuation of an earlier run (a test's) must not set this run's flags.
    static int _run;

    /// <summary>The in-game log console, shown when a dynamic link switches tester mode on.</summary>
    public GameObject? loggerObj;

    /// <summary>The word a dynamic link carries to switch tester mode on; also the name of its stored key.</summary>
    public string testerWord = "";

    public bool onTimeFireInit;
    public bool onTimeDone;

    protected override void Awake()
    {
        mee = this;
        getYoutubeLinksFromRest();
    }

    protected override void Start()
    {
        if (testerWord.Length > 0 && PrefStore.HasKey(testerWord)) kroTester = true;
        ScheduleReminderNotifications();
        Invoke(nameof(delayFireBaseSync), 2f);
    }

    protected override void OnDestroy()
    {
        OnlineServices.DynamicLinks.DynamicLinkReceived -= OnDynamicLink;
        if (mee == this) mee = null;
    }

    // The reminders come with the notification service; until then this step only says so.
    static void ScheduleReminderNotifications() => GameLog.Info("notifications: the reminder channels and schedule are not built yet");

    public void delayFireBaseSync()
    {
        var firebase = OnlineServices.Firebase;
        int run = _run;
        firebase.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (run != _run) return;
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                GameLog.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                return;
            }
            _ = firebase.DefaultInstance;
            isInitDone = true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void Update()
    {
        if (isInitDone && !onTimeFireInit)
        {
            onTimeFireInit = true;
            if (!PrefStore.HasKey("firstTimePlayingGame"))
            {
                OnlineServices.Analytics.SetUserProperty("levelPlayed", "0");
                GameLog.Info("firstTimePlayingGame___________________________________");
                PrefStore.SetInt("firstTimePlayingGame", 100);
            }
            InitializeFirebaseComponents();
        }
        if (firebaseInitialized && !onTimeDone)
        {
            onTimeDone = true;
            GameLog.Error("ActivateFetched////");
            OnlineServices.RemoteConfig.ActivateFetched();
            ReadRemoteConfig();
            if (AdController.instance.Exists())
            {
                AdController.instance.Start_Init();
                AdController.instance.loadAllAdsFirstTime();
            }
            else GameLog.Warning("No advert mediation: the advert networks are not started");
        }
    }

    public void InitializeFirebaseComponents()
    {
        int run = _run;
        Task.WhenAll(InitializeRemoteConfig()).ContinueWith(_ =>
        {
            if (run != _run) return;
            GameLog.Error("RemoteConfig done..!");
            firebaseInitialized = true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The handler of received dynamic links; a link holding the tester word switches tester mode on.</summary>
    public void OnDynamicLink(object? sender, EventArgs args)
    {
        string link = (args as ReceivedDynamicLinkEventArgs)?.Url ?? "";
        myDynamicLink = link;
        if (testerWord.Length > 0 && link.Contains(testerWord, StringComparison.Ordinal))
        {
            OnlineServices.Analytics.SetUserProperty(testerWord, OnlineServices.Device.ModelName);
            PrefStore.SetInt(testerWord, 1000);
            kroTester = true;
            loggerObj?.SetActive(true);
        }
        GameLog.Error(string.Format("Received dynamic link {0}", OutsideText.Shown(link)));
    }

    /// <summary>Asks for the three house-video records; the second and third only once the first has come.</summary>
    public void getYoutubeLinksFromRest() => OnlineServices.Database.Get<Vlinks>(["bikeracing1"], OnFirstVideoRecord);

    void OnFirstVideoRecord(Vlinks? record)
    {
        if (record == null)
        {
            GameLog.Warning("video link record bikeracing1 is missing: the house videos keep their link");
            return;
        }
        Kro_VideoAd_qx.VideoAdData1 = record;
        if (string.IsNullOrEmpty(record.vlink) || qxtools.isInstalled(record.pid)) firstGameAlreadyInstalled = true;
        else
        {
            Kro_VideoAd_qx.VideoAdData_Current = record;
            Kro_VideoAd_qx.SetKrovideoLink(record.vlink);
        }
        OnlineServices.Database.Get<Vlinks>(["bikeracing2"], OnSecondVideoRecord);
        OnlineServices.Database.Get<Vlinks>(["bikeracing3"], OnThirdVideoRecord);
    }

    void OnSecondVideoRecord(Vlinks? record)
    {
        if (record == null)
        {
            GameLog.Warning("video link record bikeracing2 is missing");
            return;
        }
        Kro_VideoAd_qx.VideoAdData2 = record;
        if (!string.IsNullOrEmpty(record.vlink) && firstGameAlreadyInstalled && !qxtools.isInstalled(record.pid))
        {
            Kro_VideoAd_qx.VideoAdData_Current = record;
            Kro_VideoAd_qx.SetKrovideoLink(record.vlink);
        }
    }

    static void OnThirdVideoRecord(Vlinks? record)
    {
        if (record == null)
        {
            GameLog.Warning("video link record bikeracing3 is missing");
            return;
        }
        KroVideoExtra.VideoAdData_Current = record;
    }

    internal static void ResetStatics()
    {
        _run++;
        mee = null;
        kroTester = false;
        myDynamicLink = "noDynamicLink";
        isInitDone = false;
        firebaseInitialized = false;
        firstGameAlreadyInstalled = false;
        currentReason = failCoz.slipped;
        countWatchedVideo = 0;
        ResetRemoteStatics();
        ResetAnalyticsStatics();
    }
}
