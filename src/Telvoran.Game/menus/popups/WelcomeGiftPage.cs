namespace Telvoran.Game;

/// <summary>
/// The welcome gift of the first launch, and the same pop-up in two further modes: a new vehicle for a
/// video, and a free booster. The mode it was last opened in decides what its claim button does.
/// </summary>
public sealed class WelcomeGiftPage : Component
{
    public static WelcomeGiftPage? instance;

    /// <summary>Last opened as the new-vehicle offer.</summary>
    public static bool forUnlockCar;

    /// <summary>Last opened as the booster offer.</summary>
    public static bool forBooster;

    public GameObject? PopUp;
    public GameObject? ClaimBtn;
    public Text? Desc;
    public Text? ClaimButtonTxt;
    public GameObject? closeButton;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public void Open()
    {
        GameLog.Error("----------- welcomegift open");
        forUnlockCar = false;
        forBooster = false;
        gameObject.SetActive(true);
        // A new-vehicle offer opened earlier must not bring its close button into the gift.
        CancelInvoke(nameof(delayshowClose));
        closeButton?.SetActive(false);
        int coins = AdManager.instance.Exists() ? AdManager.instance.WelcomeGiftReward : 0;
        if (Desc != null)
            Desc.text = "Thank You For Downloading,\n Claim Your Welcome Bonus Of " + coins + " Coins,\nCome back tomorrow for surprising GIFT.";
        PopUpMotion.SlideIn(PopUp, 0.1f);
    }

    public void Open_UnlockNewCar()
    {
        forUnlockCar = true;
        forBooster = false;
        gameObject.SetActive(true);
        if (ClaimButtonTxt != null) ClaimButtonTxt.text = "Watch Video";
        if (Desc != null) Desc.text = "This level require to upgrade New Car\nWatch Video to get New Bus..!";
        closeButton?.SetActive(false);
        Invoke(nameof(delayshowClose), 2f);
        PopUpMotion.SlideIn(PopUp, 0.4f);
    }

    public void Open_Booster()
    {
        forUnlockCar = false;
        forBooster = true;
        gameObject.SetActive(true);
        if (ClaimButtonTxt != null) ClaimButtonTxt.text = "Get Booster";
        if (Desc != null) Desc.text = "Watch Video And Get Free Booster Now..!";
        PopUpMotion.SlideIn(PopUp, 0.4f);
    }

    public void delayshowClose() => closeButton?.SetActive(true);

    public void CloseNow()
    {
        gameObject.SetActive(false);
        if (AdController.instance.Exists()) AdController.instance.showBannerAnyway();
    }

    public void claimBtnClick()
    {
        CloseNow();
        if (forUnlockCar) ClaimNewCar();
        else if (!forBooster) ClaimGift();
    }

    void ClaimGift()
    {
        if (!AdManager.instance.Exists() || !CallbacksController.instance.Exists())
        {
            GameLog.Warning("No reward delivery: the welcome gift is not paid");
            return;
        }
        CallbacksController.instance.AddCoins(AdManager.instance.WelcomeGiftReward, RewardDescType.WelcomeGift, RewardType.WelcomeGift);
    }

    // The level starts whatever the video's result: the offer only decides whether the new vehicle comes along.
    void ClaimNewCar()
    {
        if (!UIManager.mee.Exists()) return;
        AdManager.RequestRewardVideo(OnNewCarVideo, "the new vehicle's video cannot be shown");
        UIManager.mee.delayLoadGameWithNewCar();
    }

    public void OnNewCarVideo(bool success)
    {
        if (!success) return;
        int level = PrefStore.GetInt(GameEnum.SelectedLevel);
        PrefStore.SetInt("Selected_Car", level);
        GameLog.Info("New Purchased Car=" + level);
    }

    /// <summary>Builds the pop-up on a canvas of its own, hidden until opened.</summary>
    public static WelcomeGiftPage Create()
    {
        var canvas = PopUpMotion.Canvas(nameof(WelcomeGiftPage), 850, 720, 420, "Welcome Gift", out var popUp);
        var page = canvas.AddComponent<WelcomeGiftPage>();
        page.Desc = UiKit.Label(popUp.transform, nameof(Desc), "", 26, UiKit.TextColor, bold: false).At(UiKit.Center, 660, 160, 0, 20);
        var claim = UiKit.Button(popUp.transform, nameof(ClaimBtn), "", UiKit.Good, page.claimBtnClick).At(UiKit.Bottom, 260, 72, 0, 32);
        page.ClaimButtonTxt = UiKit.Label(claim.transform, nameof(ClaimButtonTxt), "Claim", 28, UiKit.TextColor);
        page.ClaimBtn = claim.gameObject;
        page.closeButton = UiKit.Button(popUp.transform, nameof(closeButton), "X", UiKit.Danger, page.CloseNow, 26).At(UiKit.TopRight, 56, 56, -12, -12).gameObject;
        page.PopUp = popUp;
        canvas.SetActive(true); // wakes the page, which hides itself until opened
        return page;
    }

    internal static void ResetStatics()
    {
        instance = null;
        forUnlockCar = false;
        forBooster = false;
    }
}
