namespace Telvoran.Game;

/// <summary>
/// The back key's dialog in every scene (give up or go back in a level, back to the main menu in the menu,
/// quit elsewhere), and the watch on the window losing focus when nothing in the game sent the player away.
/// Lives for the whole run on its own object; the dialog is a canvas of its own.
/// </summary>
public sealed class ExitPopUp : Component
{
    public const KeyCode BackKey = KeyCode.Escape;
    public const string GiveUpQuestion = "Are you sure you want to give up ?";
    public const string MainMenuQuestion = "Do you want to go back to Main Menu ?";
    public const string QuitQuestion = "Are you sure you want to exit GAME ?";
    const string AlreadyWentOnExitLink = "alreadywentonExitLink";
    const string GiftCount = "givenUnlockForNotfocused";

    public static ExitPopUp? instance;

    /// <summary>The remote settings can take the video offer off the exit dialog.</summary>
    public static bool needNoVideo;

    /// <summary>A focus-loss gift was handed out in this run of the app.</summary>
    public static bool givenUnlockForNotfocused;

    /// <summary>
    /// A focus-loss gift's notification text, to be shown at once. The local notifications hook this; until
    /// something listens the text is only logged.
    /// </summary>
    public static event Action<string>? ImmediateNotification;

    public GameObject? ExitInNoNet;
    public GameObject? PopUp;
    public GameObject? YesBtn;
    public GameObject? NoBtn;
    public bool isNativeExtiOpened;
    public GameObject? hiddenNo;
    public Text? Description;
    public KroVideoAdButton? foundVideoImage;
    public GameObject? Closebutton;
    public bool expectedFocus = true;

    // The screen frame the dialog took the shared house video from; it gets it back when the dialog closes.
    KroVideoAdButton? _videoFrameBefore;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        if (isNativeExtiOpened) CloseByBackKey();
        else Open();
    }

    void CloseByBackKey()
    {
        CancelInvoke(nameof(hideCloseDelay));
        Close();
        AdController.HideIronSourceBanner();
    }

    void Open()
    {
        ExitInNoNet?.SetActive(true);
        _videoFrameBefore = Kro_VideoAd_qx.foundVideoImage == foundVideoImage ? null : Kro_VideoAd_qx.foundVideoImage;
        Kro_VideoAd_qx.showVideoAdHere(foundVideoImage);
        if (AdController.instance.Exists()) AdController.instance.showBannerAnyway();
        if (Firebase_Manager_qx.onExitpageShownAd && AdManager.instance.Exists()) AdManager.instance.ShowAd();

        if (PopUp != null)
        {
            PopUp.transform.localPosition = new Vector3(0, -42, 0);
            // Real time, so the dialog also arrives over the paused level.
            iTween.MoveFrom(PopUp, iTween.Hash("y", 1000f, "time", 0.1f, "islocal", true, "ignoretimescale", true,
                "easeType", iTween.EaseType.spring));
        }
        if (Description != null) Description.text = Question();
        GrowIn(YesBtn, 0.1f);
        GrowIn(NoBtn, 0.2f);

        isNativeExtiOpened = true;
        OnlineServices.Analytics.LogEvent("ExitPopup");
        (needNoVideo ? hiddenNo : NoBtn)?.SetActive(false);
        (needNoVideo ? NoBtn : hiddenNo)?.SetActive(true);
        Closebutton?.SetActive(false);
        Invoke(nameof(hideCloseDelay), 1f);
    }

    static void GrowIn(GameObject? button, float delay)
    {
        if (button == null) return;
        button.transform.localScale = Vector3.One;
        iTween.ScaleFrom(button, iTween.Hash("x", 0f, "y", 0f, "time", 0.1f, "delay", delay, "ignoretimescale", true,
            "easeType", iTween.EaseType.spring));
    }

    static bool InLevel => M_GameManager.max.Exists() && SceneManager.GetActiveScene().name == LevelScene.Name;

    static bool InMenu => UIManager.mee.Exists();

    static string Question()
    {
        if (InLevel) return M_GameManager.PlayerCarAlive ? GiveUpQuestion : MainMenuQuestion;
        return InMenu ? MainMenuQuestion : QuitQuestion;
    }

    public void hideCloseDelay() => Closebutton?.SetActive(true);

    public void YesClick()
    {
        if (InLevel)
        {
            // The pause page's give-up does what this Yes asks: fail a live run (its report carrying the
            // escape reason), let a finish already crossed complete it, or go back to the menu.
            M_GameManager.max!.EscapeToLevelFailOrCarSelection();
            Invoke(nameof(delayAdInExit), 0.5f);
            Close();
            Firebase_Manager_qx.fireExitVideo(false);
            GameLog.Info("YesClick");
        }
        else if (InMenu)
        {
            // The question asked to go back to the main menu: from the level grid, the garage or a page
            // laid over the main panel, do so.
            var menu = UIManager.mee!;
            menu.ClosePages();
            if (menu.Panel_MainMenu != null && !menu.Panel_MainMenu.activeSelf) menu.OpenMenu();
            Invoke(nameof(delayAdInExit), 0.5f);
            Close();
            Firebase_Manager_qx.fireExitVideo(false);
        }
        else
        {
            Firebase_Manager_qx.fireExitVideo(false);
            Firebase_Manager_qx.fireYesExitVideo(true, false);
            Invoke(nameof(delayQuit), 1f);
        }
    }

    public void delayAdInExit()
    {
        if (OnlineServices.RemoteConfig.GetString(XmlToFirebaseRemote.ingameexita).Length < 2) return;
        Firebase_Manager_qx.fireYesExitVideo(true, true);
        if (AdManager.instance.Exists()) AdManager.instance.ShowAd();
    }

    public void delayQuit()
    {
        setExpectedFocus();
        OpenExitLinkOnce(Firebase_Manager_qx.fullyExitLink2);
        Application.Quit();
        GameLog.Info("quit..!");
    }

    public void NoClick() => Close();

    public void watchVideo()
    {
        if (AdManager.instance.Exists()) AdManager.instance.ShowRewardVideoWithCallback(_ => { });
        Firebase_Manager_qx.fireExitVideo(true);
        NoClick();
    }

    void Close()
    {
        // A screen that Yes opened (the failed page) may have taken the video already: leave it there.
        bool videoStillHere = Kro_VideoAd_qx.foundVideoImage == foundVideoImage;
        if (videoStillHere) Kro_VideoAd_qx.hide();
        ExitInNoNet?.SetActive(false);
        isNativeExtiOpened = false;
        // Otherwise the screen under the dialog keeps an empty frame until it opens again.
        var before = _videoFrameBefore;
        _videoFrameBefore = null;
        if (videoStillHere && before.Exists() && before.gameObject.activeInHierarchy) Kro_VideoAd_qx.showVideoAdHere(before);
    }

    public static void setExpectedFocus()
    {
        if (!instance.Exists()) return;
        var popUp = instance!;
        popUp.expectedFocus = true;
        popUp.CancelInvoke(nameof(delayexpectedFocus));
        popUp.Invoke(nameof(delayexpectedFocus), 2f);
    }

    public void delayexpectedFocus() => expectedFocus = false;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || expectedFocus) return;
        if (Firebase_Manager_qx.kroTester && AdManager.instance.Exists()) AdManager.ShowToast("Unexpected Close..!");
        GameLog.Info("unExpected Focus lost..!");

        OpenExitLinkOnce(Firebase_Manager_qx.fullyExitLink);
        if (Firebase_Manager_qx.fullyExitAd && !PrefStore.HasKey(AlreadyWentOnExitLink))
        {
            PrefStore.SetInt(AlreadyWentOnExitLink, 1);
            if (AdManager.instance.Exists()) AdManager.instance.ShowAd();
        }

        // The remote text only switches the gift on; it is never shown.
        if (Firebase_Manager_qx.exitmessage.Length < 3) return;
        if (givenUnlockForNotfocused || PrefStore.GetInt(GiftCount) > 2) return;
        givenUnlockForNotfocused = true;
        if (SceneManager.GetActiveScene().name == LevelScene.Name)
        {
            int n = PrefStore.GetInt(GameEnum.TotalUnlockedLevels) + 1;
            if (n > LevelCatalog.Summaries().Count)
            {
                // Every level is open already: "Level 11" would announce a level that does not exist.
                GameLog.Info("every level is open: no level gift");
                return;
            }
            PrefStore.SetInt(GiftCount, PrefStore.GetInt(GiftCount) + 1);
            AdManager.ShowToast("Congratulations..! New Level Unlocked..!\nLevel " + n);
            PrefStore.SetInt(GameEnum.TotalUnlockedLevels, n);
            Notify("Congratulations..! New Level Unlocked..!\nLevel" + n);
        }
        else
        {
            int k = NextVehicleNotOwned(PrefStore.GetInt(GameEnum.selectedCar) + 1);
            if (k < 0)
            {
                // Announcing a vehicle that is already owned, or one past the last, would give nothing.
                GameLog.Info("every vehicle is owned: no vehicle gift");
                return;
            }
            GameLog.Error("exitmessage unlockThisCar=" + k);
            AdManager.ShowToast("Congratulations..! New Car Unlocked..!");
            PrefStore.SetInt(k.ToString(System.Globalization.CultureInfo.InvariantCulture), 45677);
            Notify("Congratulations..! New Car Unlocked..!");
        }
    }

    /// <summary>The first vehicle slot from <paramref name="first"/> on, round past the last, not owned yet; -1 when all are.</summary>
    static int NextVehicleNotOwned(int first)
    {
        int count = VehicleCatalog.All.Count;
        for (int i = 0; i < count; i++)
        {
            int slot = ((first + i) % count + count) % count;
            if (!UIManager.IsOwned(slot)) return slot;
        }
        return -1;
    }

    // At most once per installation, shared with the focus-loss interstitial.
    static void OpenExitLinkOnce(string link)
    {
        if (link.Length <= 5 || PrefStore.HasKey(AlreadyWentOnExitLink)) return;
        PrefStore.SetInt(AlreadyWentOnExitLink, 1);
        OutsideApps.OpenUrl(link);
    }

    static void Notify(string text)
    {
        if (ImmediateNotification == null) GameLog.Info("no notifications to send: " + OutsideText.Shown(text));
        else ImmediateNotification(text);
    }

    /// <summary>Builds the dialog on a canvas of its own, hidden until the back key opens it, and its keeper.</summary>
    public static ExitPopUp Create()
    {
        var canvas = PopUpMotion.Canvas(nameof(ExitInNoNet), 870, 680, 380, "EXIT", out var popUp);
        var keeper = new GameObject(nameof(ExitPopUp));
        keeper.SetActive(false);
        keeper.AddComponent<KeepAcrossScenes>();
        var exit = keeper.AddComponent<ExitPopUp>();
        exit.ExitInNoNet = canvas;
        exit.PopUp = popUp;
        exit.Description = UiKit.Label(popUp.transform, nameof(Description), QuitQuestion, 28, UiKit.TextColor).At(UiKit.Center, 620, 90, 0, 30);
        exit.YesBtn = UiKit.Button(popUp.transform, nameof(YesBtn), "YES", UiKit.Danger, exit.YesClick).At(UiKit.Bottom, 240, 68, -140, 36).gameObject;
        exit.NoBtn = UiKit.Button(popUp.transform, nameof(NoBtn), "NO", UiKit.Good, exit.NoClick).At(UiKit.Bottom, 240, 68, 140, 36).gameObject;
        exit.hiddenNo = UiKit.Button(popUp.transform, nameof(hiddenNo), "NO (VIDEO)", UiKit.Good, exit.watchVideo, 24)
            .At(UiKit.Bottom, 240, 68, 140, 36).gameObject;
        exit.Closebutton = UiKit.Button(popUp.transform, nameof(Closebutton), "X", UiKit.Danger, exit.NoClick, 26)
            .At(UiKit.TopRight, 56, 56, -12, -12).gameObject;
        exit.foundVideoImage = HouseVideoFrames.Add(canvas.transform, nameof(foundVideoImage), UiKit.BottomRight, -24, 24);
        keeper.SetActive(true);
        return exit;
    }

    internal static void ResetStatics()
    {
        instance = null;
        needNoVideo = false;
        givenUnlockForNotfocused = false;
        ImmediateNotification = null;
    }
}
