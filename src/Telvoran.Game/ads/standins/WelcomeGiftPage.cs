namespace Telvoran.Game;

/// <summary>
/// The first-launch welcome gift, as a plain page: its text and a claim button that pays the gift. It
/// stands in for the full pop-up with its other modes and animation.
/// </summary>
public sealed class WelcomeGiftPage : Component
{
    public static WelcomeGiftPage? instance;

    public GameObject? PopUp;
    public GameObject? ClaimBtn;
    public Text? Desc;
    public GameObject? closeButton;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public void Open()
    {
        GameLog.Error("----------- welcomegift open");
        gameObject.SetActive(true);
        closeButton?.SetActive(false);
        int coins = AdManager.instance.Exists() ? AdManager.instance.WelcomeGiftReward : 0;
        if (Desc != null)
            Desc.text = "Thank You For Downloading,\n Claim Your Welcome Bonus Of " + coins + " Coins,\nCome back tomorrow for surprising GIFT.";
    }

    public void CloseNow()
    {
        gameObject.SetActive(false);
        if (AdController.instance.Exists()) AdController.instance.showBannerAnyway();
    }

    public void claimBtnClick()
    {
        CloseNow();
        if (!AdManager.instance.Exists() || !CallbacksController.instance.Exists())
        {
            GameLog.Warning("No reward delivery: the welcome gift is not paid");
            return;
        }
        CallbacksController.instance.AddCoins(AdManager.instance.WelcomeGiftReward, RewardDescType.WelcomeGift, RewardType.WelcomeGift);
    }

    /// <summary>Builds the page on a canvas of its own, hidden until opened.</summary>
    public static WelcomeGiftPage Create()
    {
        var canvas = UiKit.Canvas(nameof(WelcomeGiftPage), 850);
        canvas.SetActive(false);
        GameObject.DontDestroyOnLoad(canvas); // kept from here: the page hides itself as it wakes
        var page = canvas.AddComponent<WelcomeGiftPage>();
        UiKit.Dimmer(canvas.transform, "Dimmer");
        var popUp = UiKit.Box(canvas.transform, nameof(PopUp), UiKit.PanelColor, 24f).At(UiKit.Center, 720, 420);
        UiKit.Label(popUp.transform, "Title", "Welcome Gift", 40, UiKit.Accent).At(UiKit.Top, 680, 70, 0, -24);
        page.Desc = UiKit.Label(popUp.transform, nameof(Desc), "", 26, UiKit.TextColor, bold: false).At(UiKit.Center, 660, 160, 0, 20);
        page.ClaimBtn = UiKit.Button(popUp.transform, nameof(ClaimBtn), "Claim", UiKit.Good, page.claimBtnClick).At(UiKit.Bottom, 260, 72, 0, 32).gameObject;
        page.closeButton = UiKit.Button(popUp.transform, nameof(closeButton), "X", UiKit.Danger, page.CloseNow, 26).At(UiKit.TopRight, 56, 56, -12, -12).gameObject;
        page.PopUp = popUp;
        canvas.SetActive(true); // wakes the page, which hides itself until opened
        return page;
    }

    internal static void ResetStatics() => instance = null;
}
