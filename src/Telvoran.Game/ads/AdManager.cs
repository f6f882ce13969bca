using System.Collections;
using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The one advert component of a run. It decides at each screen whether an interstitial or a rating or
/// sharing pop-up is due, gates interstitials, rotates the network orders, and is the entry point for
/// rewarded videos and the coins they pay. It lives on a start-up object kept for the whole run.
/// </summary>
public partial class AdManager : Component
{
    public static AdManager? instance;

    /// <summary>Seconds since the app started when the last interstitial that holds back the next one was shown.</summary>
    public static float Last_ShowNormalAdNow;

    /// <summary>Seconds that must pass after an interstitial before <see cref="ShowAd"/> shows another.</summary>
    public const float SecondsBetweenInterstitials = 10f;

    public GameObject? Loading;
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public float PopUpDelayTime = 1f;
    public int SessionCount;
    public int WelcomeGiftReward = 500;
    public int RewardToWatchAnotherVideo;
    public string RateDesc = "";
    public string ShareDesc = "";
    public int RateCoins;
    public int ShareCoins;
    public string ShareUrl = "";

    /// <summary>Position p switches on the interstitial of its screen when it holds p + 1; position 0 is never read.</summary>
    public int[] AdInPages = { 0, 0, 0, 4, 0, 6 };

    public List<int> NormalAdsRotationType = new() { 1, 2, 3 };
    public List<int> RewardedVRotationType = new() { 1, 3 };
    public int currentNormalVind;
    public int currentRewardedVind;
    public float LsAdDelay, UpgradeAdDelay, LcAdDelay, PreLfAdDelay, LfAdDelay;
    public int AdDelay = 90;
    public float LastAdShownTime;

    /// <summary>The reward of a video that ends while no screen waits for it.</summary>
    public RewardType VideoRewardType;
    public int VideoRewardCoins;

    public bool IsMenuLoaded;

    /// <summary>The callback of the pending rewarded video, if a screen waits for one.</summary>
    public RewardVideoCallback? RewardSuccessEvent;

    protected override void Awake()
    {
        Loading?.SetActive(true);
        instance = this;
        LastAdShownTime = -AdDelay;
        Application.runInBackground = true;
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        GameLog.Info("OnSceneLoaded mode=" + mode);
        if (scene.buildIndex == 1) Loading?.SetActive(false);
    }

    protected override void Start()
    {
        if (PrefStore.HasKey("IsGotWelcomeGift"))
        {
            OpenMenuSceneQuick();
        }
        else
        {
            PrefStore.SetString("IsGotWelcomeGift", "true");
            if (WelcomeGiftPage.instance.Exists()) WelcomeGiftPage.instance.Open();
            else GameLog.Warning("No welcome-gift page: the welcome gift is skipped");
            Invoke(nameof(OpenMenuSceneQuick), 0.5f);
        }
        SessionCount = PrefStore.GetInt("SessionCount");
        PrefStore.SetInt("SessionCount", SessionCount + 1);
        gameObject.name = "AdManager";
    }

    public void OpenMenuSceneQuick()
    {
        try { SceneManager.LoadSceneAsync(1); }
        catch (ArgumentException e)
        {
            GameLog.Error("The main menu cannot be loaded: " + e.Message);
            return;
        }
        IsMenuLoaded = true;
    }

    public void RunActions(PageType CurrentPage, int LvlNo)
    {
        GameLog.Error("----- RunActions pageType=" + CurrentPage + " LvlNo=" + LvlNo);
        switch (CurrentPage)
        {
            case PageType.Menu:
                loadForExitPageAds();
                Firebase_Manager_qx.fireInMenu(GameEnum.CurrentCar);
                break;
            case PageType.LvlSelection:
                ScheduleAd(1, LsAdDelay);
                Firebase_Manager_qx.fireLS(GameEnum.CurrentCar);
                break;
            case PageType.Upgrade:
                ScheduleAd(2, UpgradeAdDelay);
                Firebase_Manager_qx.fireCS(GameEnum.CurrentCar);
                break;
            case PageType.InGame:
                loadForExitPageAds();
                Firebase_Manager_qx.SetUserProperty("LVP", LvlNo.ToString(CultureInfo.InvariantCulture));
                break;
            case PageType.LC:
                CheckAndDisplayPopUp(LvlNo);
                ScheduleAd(3, LcAdDelay);
                Firebase_Manager_qx.SetUserProperty("LVC", LvlNo.ToString(CultureInfo.InvariantCulture));
                break;
            case PageType.LF:
                ScheduleAd(5, LfAdDelay);
                break;
            case PageType.PreLF:
                ScheduleAd(4, PreLfAdDelay);
                break;
        }
    }

    // A screen's interstitial is on when its position holds its own number plus one; a short array switches it off.
    void ScheduleAd(int position, float delay)
    {
        if (position < AdInPages.Length && AdInPages[position] == position + 1) Invoke(nameof(ShowAd), delay);
    }

    /// <summary>Shows an interstitial now unless the player has not rated yet (while that rule is on) or one was shown in the last 10 seconds.</summary>
    public void ShowAd()
    {
        if (PrefStore.GetString("IsRated", "false") != "true" && Firebase_Manager_qx.NeedtoWaitRate)
        {
            GameLog.Info("ShowAd: no interstitial before the game is rated");
            return;
        }
        if (Time.time > Last_ShowNormalAdNow + SecondsBetweenInterstitials) ShowNormalAdNow();
        else GameLog.Info("ShowAd: an interstitial was shown less than 10 seconds ago");
    }

    public void ShowNormalAdNow()
    {
        int v = NextCode(NormalAdsRotationType, ref currentNormalVind);
        if (v < 1 || v > 3) return; // no list, or a code no network order has: nothing shown, the position stays
        if (!AdController.instance.Exists())
        {
            GameLog.Warning("No advert mediation: interstitial skipped");
            return;
        }
        var mediation = AdController.instance!;
        if (v == 1) mediation.TryShowIronSource_Interstitial_OrAnythingElse();
        else if (v == 2) mediation.TryShowAdmob_Interstitial_OrAnythingElse();
        else mediation.TryShowVireo_NormalAd_OrAnythingElse();
        Advance(NormalAdsRotationType, ref currentNormalVind);
    }

    /// <summary>The code at the rotation's position, 0 for an empty list. A position left beyond a list that the remote settings shortened wraps round.</summary>
    static int NextCode(List<int> rotation, ref int position)
    {
        if (rotation.Count == 0) return 0;
        if (position < 0 || position >= rotation.Count) position %= rotation.Count;
        if (position < 0) position += rotation.Count;
        return rotation[position];
    }

    static void Advance(List<int> rotation, ref int position)
    {
        position++;
        if (position >= rotation.Count) position = 0;
    }

    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        string first = RatingPopInLevels.Count > 0 ? RatingPopInLevels[0].ToString(CultureInfo.InvariantCulture) : "none";
        GameLog.Error("----- CheckAndDisplayPopUp RatingPopInLevels[0]=" + first + " LvlNo=" + LvlNo);
        if (RatingPopInLevels.Contains(LvlNo) && PrefStore.GetString("IsRated", "false") == "false")
        {
            Invoke(nameof(ShowRatePopUp), PopUpDelayTime);
            return true;
        }
        if (SharingPopInLevels.Contains(LvlNo) && PrefStore.GetString("IsFBShared", "false") == "false")
        {
            Invoke(nameof(ShowSharePopUp), PopUpDelayTime);
            return true;
        }
        return false;
    }

    public void ShowRatePopUp()
    {
        if (RatePage.instance.Exists()) RatePage.instance.Open();
        else GameLog.Warning("No rating pop-up: ShowRatePopUp skipped");
    }

    public void ShowSharePopUp()
    {
        if (SharePage.instance.Exists()) SharePage.instance.Open();
        else GameLog.Warning("No sharing pop-up: ShowSharePopUp skipped");
    }

    public void loadForExitPageAds()
    {
        string exitAd = Firebase_Manager_qx.needAdOnIngameExit ?? "";
        if ((exitAd.Length >= 2 && !exitAd.Contains("rew", StringComparison.Ordinal)) || Firebase_Manager_qx.onExitpageShownAd)
        {
            if (AdController.instance.Exists()) AdController.instance.LoadIronSourceInterstitial();
            GameLog.Info("Load E Ads..!");
        }
    }

    /// <summary>The one way to show the player a short message.</summary>
    public static void ShowToast(string msg) => WebViewController.ShowToastMsg(msg);

    /// <summary>No connectivity test is made: the networks report for themselves whether they have adverts.</summary>
    public bool isWifi_OR_Data_Availble() => true;

    // ---- Rewarded videos

    /// <summary>
    /// What a screen's reward button does: asks the advert manager for a rewarded video, or, where there is
    /// none (a level started on its own, tests), logs "No advert manager: " and <paramref name="unavailable"/>
    /// and returns false.
    /// </summary>
    public static bool RequestRewardVideo(RewardVideoCallback callback, string unavailable)
    {
        if (!instance.Exists())
        {
            GameLog.Warning("No advert manager: " + unavailable);
            return false;
        }
        instance.ShowRewardVideoWithCallback(callback);
        return true;
    }

    /// <summary>Asks for a rewarded video on behalf of a screen; the answer comes through the callback, one frame after the video ends.</summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        RewardSuccessEvent = SuccessCallback;
        int v = NextCode(RewardedVRotationType, ref currentRewardedVind);
        GameLog.Info("currentRewardedVind=" + currentRewardedVind + " VideoType=" + v);
        if (v < 1 || v > 3) return;
        if (!AdController.instance.Exists())
        {
            GameLog.Warning("No advert mediation: rewarded video skipped");
            return;
        }
        var mediation = AdController.instance!;
        int shown = v == 1 ? mediation.TryShowIronSource_RewardVideo_OrAnythingElse()
            : v == 2 ? mediation.TryShowAdmob_RewardBasedVideo_OrAnythingElse()
            : mediation.TryShowVireo_RewardedVideoAd_OrAnythingElse();
        if (shown == -1) return; // nothing started: the position stays and the callback waits
        Advance(RewardedVRotationType, ref currentRewardedVind);
    }

    /// <summary>Delivers the end of a video in the next frame: to the waiting screen, or to the default receiver.</summary>
    public IEnumerator delayCallCallBack(bool isRewarded)
    {
        // The network's report may come in the middle of a frame; the result goes out in a later one.
        int reportedInFrame = Time.frameCount;
        do yield return null;
        while (Time.frameCount == reportedInFrame);

        var callback = RewardSuccessEvent;
        RewardSuccessEvent = null;
        if (callback != null && ScreenIsGone(callback))
        {
            GameLog.Info("The screen that asked for the video is gone: the result goes to the default reward");
            callback = null;
        }
        // Cleared before the call, so a screen that asks for another video from its callback keeps that request.
        if (callback != null) callback(isRewarded);
        else if (CallbacksController.instance.Exists()) CallbacksController.instance.VideoRewardCallback(isRewarded);
    }

    /// <summary>A callback bound to a screen component that has since been destroyed (a scene change) must not be called.</summary>
    static bool ScreenIsGone(RewardVideoCallback callback) => callback.Target is Component screen && screen.IsDestroyed;

    /// <summary>Reports the end of a video from outside the mediation.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded) => StartCoroutine(delayCallCallBack(isRewarded));

    /// <summary>Pays <paramref name="coins"/> after <paramref name="waitTime"/> seconds of game time; run on this component so it outlives a scene change.</summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        yield return new WaitForSeconds(waitTime);
        if (CallbacksController.instance.Exists()) CallbacksController.instance.AddCoins(coins, TypeofDesc, RewardType.Coins);
        else GameLog.Warning("No reward delivery: " + coins + " coins not paid");
    }

    internal static void ResetStatics()
    {
        instance = null;
        Last_ShowNormalAdNow = 0f;
    }
}
