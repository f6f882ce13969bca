namespace Telvoran.Game;

/// <summary>
/// The manager of the level scene: begins the run, ticks the countdown, serves the in-level buttons and
/// hands a finished run to the result and continue-or-fail screens.
/// </summary>
public class M_GameManager : Component
{
    public static M_GameManager? max;

    /// <summary>True from the moment the player vehicle starts until the run ends.</summary>
    public static bool PlayerCarAlive;

    public GameObject? sirenButton;
    public LevelInfo levelInfo = new();
    public GameObject? burstParticles;
    public GameObject? PausePage;
    public GameObject[] Missions = Array.Empty<GameObject>();
    public GameObject? GameOverPage;
    public Text? timeText;
    public GameOverController? LevelCompletedObj;
    public GameOverController? LevelFailObj;
    public int collectedStarCount;
    public GameObject? fakeLoadingObj;
    public bool isGameStarted;
    public GameObject[] inGameStars = Array.Empty<GameObject>();
    public GameObject? InfoBar;
    public Text? InfoText;
    public KroVideoAdButton? KroVForLF;
    public int n;
    public PreLevelFail? preLevel;
    public bool isTimeAboutToOver;

    /// <summary>Shown instead of the run when the level's content cannot be built.</summary>
    public GameObject? levelErrorPage;

    /// <summary>The copy of this level's content made when the run began.</summary>
    public GameObject? CurrentMission { get; private set; }

    static readonly Color CountdownYellow = Color.yellow;
    static readonly Color CountdownRed = Color.red;

    protected override void Awake() => max = this;

    protected override void Start()
    {
        int r = GameRandom.Range(0, 3);
        SoundManager.Play(r == 0 ? "bg" : r == 1 ? "bg1" : "bg2");
        int level = UIManager.CurrentSelectedLevel;
        if (!LevelsStartPoint())
        {
            // No course, no run: no countdown to beep, no siren and no in-game report.
            sirenButton?.SetActive(false);
            return;
        }
        InvokeRepeating(nameof(Gametimer), 1f, 1f);
        // The frame-rate watch starts once the level has settled, not while it is still loading in.
        Invoke(nameof(startCheckingDelay), QualityWatchDelay);
        // The countdown starts here, so the boost videos of one level are counted from here.
        Firebase_Manager_qx.fireLStarted(level, PrefStore.GetInt(GameEnum.selectedCar));
        sirenButton?.SetActive(level == 2 || level == 5 || level == 8);
        if (AdManager.instance.Exists()) AdManager.instance.RunActions(PageType.InGame, level);
    }

    /// <summary>Makes the level's content and places the vehicle; false when the course cannot be built.</summary>
    bool LevelsStartPoint()
    {
        isGameStarted = true;
        int level = UIManager.CurrentSelectedLevel;
        if (level >= 0 && level < Missions.Length && Missions[level] != null)
        {
            CurrentMission = Instantiate(Missions[level]);
            CurrentMission.SetActive(true);
            if (CurrentMission.GetComponent<LevelContent>()?.Error != null)
            {
                // A broken course file: this level does not start, the rest of the game goes on.
                isGameStarted = false;
                levelErrorPage?.SetActive(true);
                return false;
            }
        }
        else GameLog.Error("No level content for level " + level);
        if (BikeSwitch.mee.Exists()) BikeSwitch.mee.CurrentBikeActive(UIManager.CurrentSelectedWeapon);
        timeText?.gameObject.SetActive(true);
        return true;
    }

    protected override void Update()
    {
        if (ResultShown) return; // the debug keys never replace a result the player has seen
        bool complete = Input.GetKeyDown(KeyCode.L), fail = Input.GetKeyDown(KeyCode.F);
        // Pressed while paused: the next screen must not open under the pause page in a frozen game,
        // which a Retry or Next would carry into the next scene.
        if (complete || fail) ClosePausePage();
        if (complete) LevelCompleted();
        if (fail) LevelFailed();
    }

    void ClosePausePage()
    {
        if (PausePage == null || !PausePage.activeSelf) return;
        PausePage.SetActive(false);
        Time.timeScale = 1;
    }

    /// <summary>True once the level-complete or level-failed page has been shown for this run.</summary>
    public bool ResultShown => (LevelCompletedObj != null && LevelCompletedObj.ResultShown) || (LevelFailObj != null && LevelFailObj.ResultShown);

    /// <summary>The one-second countdown tick.</summary>
    public void Gametimer()
    {
        if ((GameOverPage != null && GameOverPage.activeSelf) || ResultShown) return;
        var mission = MissionController.max;
        if (!mission.Exists()) return;
        int m = mission.missionValue;
        if (m >= 1 && isGameStarted)
        {
            m = m - 1;
            mission.missionValue = m;
            if (timeText != null) timeText.text = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var pulse = timeText?.GetComponent<PingPong>();
        if (m > 6)
        {
            if (pulse != null) pulse.enabled = false;
            if (timeText != null) timeText.color = CountdownYellow;
            return;
        }
        if (LevelFailObj != null && LevelFailObj.gameObject.activeSelf) SoundManager.StopSound("warningbeep");
        else SoundManager.Play("warningbeep");
        if (pulse != null) pulse.enabled = true;
        if (timeText != null) timeText.color = CountdownRed;
        if (m == 1)
        {
            SoundManager.StopSound("warningbeep");
            isGameStarted = false;
            isTimeAboutToOver = true;
            Firebase_Manager_qx.currentReason = failCoz.time;
            preLevel?.gameObject.SetActive(true);
        }
    }

    public void LevelCompleted()
    {
        if (LevelCompletedObj == null) return;
        LevelCompletedObj.gameObject.SetActive(true);
        LevelCompletedObj.LevelCompleted();
    }

    public void LevelFailed() => preLevel?.gameObject.SetActive(true);

    /// <summary>The continue-or-fail screen's save button: continue for one rewarded video.</summary>
    public void afterRingFilled() => AdManager.RequestRewardVideo(OnContinueVideoResult, "the rewarded continue is not available");

    /// <summary>The rewarded-continue callback.</summary>
    public void OnContinueVideoResult(bool success)
    {
        if (!success) return;
        if (preLevel != null)
        {
            preLevel.isFillCompleted = true;
            preLevel.gameObject.SetActive(false);
        }
        isGameStarted = true;
        Firebase_Manager_qx.currentReason = failCoz.slipped; // the run goes on: that failure is not reported
        generateCarAtSavePoint();
    }

    public void generateCarAtSavePoint()
    {
        if (!isTimeAboutToOver)
        {
            PlaceVehicleAfterWater();
            return;
        }
        if (MissionController.max.Exists()) MissionController.max.missionValue = 200;
        isTimeAboutToOver = false;
        if (M_PlayerController.max.Exists()) M_PlayerController.max.gameObject.SetActive(true);
    }

    // The water destroyed the vehicle: the continue the player watched a video for starts again from the
    // last save point passed (or the start), not on an empty course.
    void PlaceVehicleAfterWater()
    {
        if (M_PlayerController.max.Exists())
        {
            // Not the water (the debug key F): the vehicle is only hidden where it stood.
            M_PlayerController.max.gameObject.SetActive(true);
            return;
        }
        var place = MissionController.max.Exists() ? MissionController.max.RestartPlace() : null;
        if (place == null || !BikeSwitch.mee.Exists())
        {
            GameLog.Error("No save point or start point to continue from");
            return;
        }
        var (position, forward) = place.Value;
        BikeSwitch.mee.PlaceAgain(UIManager.CurrentSelectedWeapon, position, forward);
        GameLog.Info("continue from " + (MissionController.max!.LastSavePoint != null ? "the last save point" : "the start point"));
    }

    public void EscapeToLevelFailOrCarSelection()
    {
        if (!PlayerCarAlive)
        {
            GameEnum.fromGameOver = true;
            fakeLoadingObj?.SetActive(true);
            LevelFailObj?.gotoMainMenu();
            return;
        }
        // Given up from the pause page: the failed page must not leave the game frozen for Retry, and a
        // finish already crossed must be able to run its delayed completion.
        ClosePausePage();
        if (M_PlayerController.levelfinishTriggered)
        {
            // One run, one result: the finish was crossed, so the pending completion ends this run.
            GameLog.Info("escape after the finish: the run completes");
            return;
        }
        GameLog.Info("escape 0");
        Firebase_Manager_qx.currentReason = failCoz.escape;
        LevelFailObj?.LevelFailed();
    }

    public void OnPauseButton()
    {
        SoundManager.Play("CLICK");
        Time.timeScale = 0;
        PausePage?.SetActive(true);
        Kro_VideoAd_qx.showVideoAdHere(KroVForLF);
        if (AdController.instance.Exists()) AdController.instance.showBannerAnyway();
    }

    public void OnResumeButton()
    {
        SoundManager.Play("CLICK");
        Time.timeScale = 1;
        PausePage?.SetActive(false);
        AdController.HideIronSourceBanner();
    }

    public void MainMenuButtonInPause()
    {
        fakeLoadingObj?.SetActive(true);
        GameEnum.fromGameOver = true;
        SoundManager.Play("CLICK");
        Time.timeScale = 1;
        SceneManager.LoadScene("Mainmenu");
    }

    public void RestartButtonInPause()
    {
        fakeLoadingObj?.SetActive(true);
        SoundManager.Play("CLICK");
        Time.timeScale = 1;
        SceneManager.LoadScene("Telvoran_BikeRacing");
        AdController.HideIronSourceBanner();
    }

    public void HornButtonClick() => SoundManager.Play(GameRandom.Range(0, 2) == 0 ? "Horn" : "Horn2");

    public void ButtonClickSound() => SoundManager.Play("CLICK");

    public void enableFog(Text fog)
    {
        if (n != 0)
        {
            RenderSettings.fog = true;
            n = 0;
            fog.color = Color.green;
        }
        else
        {
            RenderSettings.fog = false;
            n = 1;
            fog.color = Color.red;
        }
    }

    public static void addTimerInGame(int timeToAdd)
    {
        if (MissionController.max.Exists()) MissionController.max.missionValue += timeToAdd;
    }

    /// <summary>Seconds of play after the level starts before the frame-rate watch may switch on.</summary>
    public const float QualityWatchDelay = 5f;

    public void startCheckingDelay() => HUDFPS.startCheckingQualityNow = PrefStore.GetInt(GameEnum.QualityKey) >= 1;



    internal static void ResetStatics()
    {
        max = null;
        PlayerCarAlive = false;
    }
}
