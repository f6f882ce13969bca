namespace Telvoran.Game;

/// <summary>
/// Tells the player that reward coins were added, as a plain page with a thank-you line, the amount and
/// a close button. It stands in for the full pop-up with its further-video offer and animation.
/// </summary>
public sealed class CoinsAddedPopUp : Component
{
    public static CoinsAddedPopUp? instance;

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Text? Desc;
    public Text? RewardDesc;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public void Open(int Coins, RewardDescType rewardType)
    {
        gameObject.SetActive(true);
        if (Desc != null && rewardType != RewardDescType.WelcomeGift)
        {
            Desc.text = rewardType switch
            {
                RewardDescType.WatchVideo => "Thank you for Watching!",
                RewardDescType.Sharing => "Thank you for Sharing!",
                RewardDescType.Rating => "Thank you for Rating!",
                _ => "",
            };
        }
        if (RewardDesc != null) RewardDesc.text = "Your reward " + Coins + " Coins";
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>Builds the page on a canvas of its own, hidden until opened.</summary>
    public static CoinsAddedPopUp Create()
    {
        var canvas = UiKit.Canvas(nameof(CoinsAddedPopUp), 860);
        canvas.SetActive(false);
        GameObject.DontDestroyOnLoad(canvas); // kept from here: the page hides itself as it wakes
        var page = canvas.AddComponent<CoinsAddedPopUp>();
        UiKit.Dimmer(canvas.transform, "Dimmer");
        var popUp = UiKit.Box(canvas.transform, nameof(PopUp), UiKit.PanelColor, 24f).At(UiKit.Center, 640, 360);
        page.Desc = UiKit.Label(popUp.transform, nameof(Desc), "", 34, UiKit.Accent).At(UiKit.Top, 600, 70, 0, -40);
        page.RewardDesc = UiKit.Label(popUp.transform, nameof(RewardDesc), "", 28, UiKit.TextColor, bold: false).At(UiKit.Center, 600, 60);
        page.CloseBtn = UiKit.Button(popUp.transform, nameof(CloseBtn), "OK", UiKit.Calm, page.Close).At(UiKit.Bottom, 220, 68, 0, 32).gameObject;
        page.PopUp = popUp;
        canvas.SetActive(true);
        return page;
    }

    internal static void ResetStatics() => instance = null;
}
