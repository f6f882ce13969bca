namespace Telvoran.Game;

/// <summary>What listens for the player rating the game.</summary>
public delegate void RateSuccessCheck();

/// <summary>
/// Asks for a rating with five stars: four or five lead to the store page, fewer only to a thank-you.
/// Either answer counts as rated, which ends the rating requests and frees the interstitials that wait
/// for it; a store page that cannot be opened counts as no rating.
/// </summary>
public sealed class RatePage : Component
{
    public static RatePage? instance;

    /// <summary>Told when the player rates or thanks; listeners add and remove themselves.</summary>
    public static event RateSuccessCheck? RateSuccessCallBack;

    /// <summary>Told when a rating could not be given (the store page did not open).</summary>
    public static event RateSuccessCheck? RateFailCallBack;

    public const string StoreUnavailable = "The store page could not be opened";

    public const int StarCount = 5;

    /// <summary>How many listeners wait for a rating now.</summary>
    internal static int ListenerCount => RateSuccessCallBack?.GetInvocationList().Length ?? 0;

    public GameObject? PopUp;
    public GameObject[] FillStars = Array.Empty<GameObject>();
    public GameObject? RateBtn;
    public GameObject? ThankYouBtn;
    public Text? Desc;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public void Open()
    {
        GameLog.Info("Open rate");
        gameObject.SetActive(true);
        foreach (var star in FillStars) star?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        if (AdManager.instance.Exists() && !string.IsNullOrEmpty(AdManager.instance.RateDesc) && Desc != null)
            Desc.text = AdManager.instance.RateDesc;
        PopUpMotion.SlideIn(PopUp, 0.4f);
    }

    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        for (int i = 0; i < StarCount && i < FillStars.Length; i++) FillStars[i]?.SetActive(true);
        if (StarCount >= 4) RateBtn?.SetActive(true);
        else ThankYouBtn?.SetActive(true);
    }

    public void RateClick()
    {
        ExitPopUp.setExpectedFocus();
        if (!OutsideApps.OpenUrl("market://details?id=" + Application.identifier))
        {
            // Nothing was rated: no coins, the requests go on, and the rate button stays for another try.
            GameLog.Warning("rating: the store page could not be opened, not counted as rated");
            AdManager.ShowToast(StoreUnavailable);
            RateFailCallBack?.Invoke();
            Close();
            return;
        }
        PrefStore.SetString("IsRated", "true");
        if (AdManager.instance.Exists() && AdManager.instance.RateCoins > 0)
            AdManager.instance.PayLater(AdManager.instance.RateCoins, RewardDescType.Rating);
        RateSuccessCallBack?.Invoke();
        Close();
    }

    public void ThankYouClick()
    {
        PrefStore.SetString("IsRated", "true");
        RateSuccessCallBack?.Invoke();
        Close();
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>Builds the pop-up on a canvas of its own, hidden until opened.</summary>
    public static RatePage Create()
    {
        var canvas = PopUpMotion.Canvas(nameof(RatePage), 855, 720, 420, "RATE US", out var popUp);
        var page = canvas.AddComponent<RatePage>();
        page.Desc = UiKit.Label(popUp.transform, nameof(Desc), "Do you enjoy the ramps? Tell us with the stars.", 24, UiKit.TextColor, bold: false)
            .At(UiKit.Top, 660, 70, 0, -84);
        var stars = new GameObject[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            int n = i + 1;
            var b = UiKit.Button(popUp.transform, "StarClick " + n, "", UiKit.PanelLight, () => page.StarClick(n), 24, 36f)
                .At(UiKit.Center, 84, 84, (i - 2) * 104, -10);
            var empty = UiKit.Box(b.transform, "Star", UiKit.Locked, 0).At(UiKit.Center, 60, 60);
            empty.GetComponent<Image>()!.texture = GameTextures.Star;
            empty.GetComponent<Image>()!.raycastTarget = false;
            var lit = UiKit.Box(b.transform, "FillStar", UiKit.Accent, 0).At(UiKit.Center, 60, 60);
            lit.GetComponent<Image>()!.texture = GameTextures.Star;
            lit.GetComponent<Image>()!.raycastTarget = false;
            stars[i] = lit;
        }
        page.FillStars = stars;
        page.RateBtn = UiKit.Button(popUp.transform, nameof(RateBtn), "RATE NOW", UiKit.Good, page.RateClick).At(UiKit.Bottom, 260, 68, 0, 30).gameObject;
        page.ThankYouBtn = UiKit.Button(popUp.transform, nameof(ThankYouBtn), "THANK YOU", UiKit.Calm, page.ThankYouClick).At(UiKit.Bottom, 260, 68, 0, 30).gameObject;
        UiKit.Button(popUp.transform, nameof(Close), "X", UiKit.Danger, page.Close, 26).At(UiKit.TopRight, 56, 56, -12, -12);
        page.PopUp = popUp;
        canvas.SetActive(true);
        return page;
    }

    internal static void ResetStatics()
    {
        instance = null;
        RateSuccessCallBack = null;
        RateFailCallBack = null;
    }
}
