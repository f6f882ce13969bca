namespace Telvoran.Game;

/// <summary>
/// The continue-or-fail screen: continue for one rewarded video, complete the level for a series of
/// videos, or No-Thanks to the level-failed page. The ring fills over <see cref="RingSeconds"/> of game
/// time; a full ring ends the offer as a failure, as if No-Thanks had been pressed.
/// </summary>
public class PreLevelFail : Component
{
    public static int requiredVideosToLC = 5;

    /// <summary>How long the offer stands before the ring is full.</summary>
    public const float RingSeconds = 10f;

    public Image? img;
    public bool isFillCompleted;
    public KroVideoAdButton? KroVForLF;
    public GameObject? NoThanks;
    public int currentVideoCount;
    public Text? videoCounter;
    public Text? watchVideoMessage;
    public GameObject? WatchVideoToLC;

    bool _ringRunning;

    protected override void Start()
    {
        // Once per level scene: the first opening stops the run and reports the screen.
        SoundManager.StopSound("warningbeep");
        HideVehicle();
        if (M_GameManager.max.Exists()) M_GameManager.max.isGameStarted = false;
        if (AdManager.instance.Exists()) AdManager.instance.RunActions(PageType.PreLF, UIManager.CurrentSelectedLevel);
    }

    // Every opening, not only the first: a vehicle left out on a later failure could be driven on behind the
    // screen, to the finish or into the sea, while the run is meant to stand still. A continue shows it again.
    static void HideVehicle()
    {
        if (M_PlayerController.max.Exists()) M_PlayerController.max.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        HideVehicle();
        currentVideoCount = requiredVideosToLC;
        if (currentVideoCount != 0)
        {
            if (watchVideoMessage != null) watchVideoMessage.text = "Watch " + currentVideoCount + " Video's to Unlock Next Level";
            if (videoCounter != null) videoCounter.text = currentVideoCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            WatchVideoToLC?.SetActive(true);
        }
        else WatchVideoToLC?.SetActive(false);
        if (M_GameManager.max.Exists()) M_GameManager.max.isGameStarted = false;
        if (img != null) img.fillAmount = 0;
        _ringRunning = true;
        CancelInvoke(nameof(delayFailPage));
        NoThanks?.SetActive(false);
        Invoke(nameof(onNoThanks), 1f);
        Kro_VideoAd_qx.showVideoAdHere(KroVForLF);
        if (AdController.instance.Exists()) AdController.instance.showBannerAnyway();
    }

    protected override void OnDisable()
    {
        _ringRunning = false;
        CancelInvoke(nameof(delayFailPage));
        AdController.HideIronSourceBanner();
    }

    protected override void Update()
    {
        if (!_ringRunning || img == null) return;
        img.fillAmount = Math.Min(1f, img.fillAmount + Time.deltaTime / RingSeconds);
        if (img.fillAmount >= 1f)
        {
            _ringRunning = false;
            delayFailPage();
        }
    }

    public void onNoThanks() => NoThanks?.SetActive(true);

    public void saveButton()
    {
        if (M_GameManager.max.Exists()) M_GameManager.max.afterRingFilled();
    }

    public void watch5VideosButtonClick() => AdManager.RequestRewardVideo(OnWatchVideoResult, "videos are not available");

    public void OnWatchVideoResult(bool success)
    {
        if (!success) return;
        currentVideoCount -= 1;
        if (videoCounter != null) videoCounter.text = currentVideoCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (currentVideoCount <= 0 && M_GameManager.max.Exists()) M_GameManager.max.LevelCompleted();
    }

    public void NothanksButton()
    {
        if (MissionController.max.Exists()) MissionController.max.missionValue = 0;
        delayFailPage();
    }

    public void delayFailPage()
    {
        isFillCompleted = true;
        gameObject.SetActive(false);
        var gm = M_GameManager.max;
        if (gm.Exists() && gm.LevelCompletedObj != null) gm.LevelCompletedObj.LevelFailed();
    }


    internal static void ResetStatics() => requiredVideosToLC = 5;
}
