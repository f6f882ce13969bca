/*
 * Offers coins for sharing the game in a pop-up: Create builds and wakes it, Awake stores it in
 * the static instance and hides it, Open shows it again, and ShareClick passes the share and any
 * coins to AdManager before closing.
 */
namespace Telvoran.Game;

/// <summary>Asks the player to share the game, for coins.</summary>
public sealed class SharePage : Component
{
    public static SharePage? instance;

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Text? Desc;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public void Open()
    {
        gameObject.SetActive(true);
        // With no manager or an empty ShareDesc the label keeps its present text, at first the one
        // Create gave it.
        if (AdManager.instance.Exists() && !string.IsNullOrEmpty(AdManager.instance.ShareDesc) && Desc != null)
            Desc.text = AdManager.instance.ShareDesc;
        PopUpMotion.SlideIn(PopUp, 0.4f);
        PopUpMotion.GrowCloseButton(CloseBtn);
    }

    public void ShareClick()
    {
        PrefStore.SetString("IsFBShared", "true");
        if (AdManager.instance.Exists())
        {
            var ads = AdManager.instance!;
            ads.FacebookShare(0);
            // A ShareCoins of 0 or less skips the payment only; the share has already been asked
            // for.
            if (ads.ShareCoins > 0) ads.PayLater(ads.ShareCoins, RewardDescType.Sharing);
        }
        else GameLog.Warning("No advert manager: nothing is shared");
        Close();
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>Builds the pop-up on a canvas of its own, hidden until opened.</summary>
    public static SharePage Create()
    {
        var canvas = PopUpMotion.Canvas(nameof(SharePage), 855, 680, 360, "SHARE", out var popUp);
        var page = canvas.AddComponent<SharePage>();
        page.Desc = UiKit.Label(popUp.transform, nameof(Desc), "Tell your friends about the ramps.", 24, UiKit.TextColor, bold: false)
            .At(UiKit.Center, 620, 110, 0, 20);
        UiKit.Button(popUp.transform, nameof(ShareClick), "SHARE", UiKit.Good, page.ShareClick).At(UiKit.Bottom, 260, 68, 0, 30);
        page.CloseBtn = UiKit.Button(popUp.transform, nameof(CloseBtn), "X", UiKit.Danger, page.Close, 26).At(UiKit.TopRight, 56, 56, -12, -12).gameObject;
        page.PopUp = popUp;
        // The canvas stayed inactive while it was built, so Awake runs only here, with the fields
        // already set, and hides the page again.
        canvas.SetActive(true);
        return page;
    }

    internal static void ResetStatics() => instance = null;
}
