/*
 * Shows a coin reward that has already been decided, and can lead to one more rewarded video.
 * Create builds the page in code and wires its buttons, Awake publishes the instance and hides it,
 * and Open fills in the texts and starts the animations. The video button hands OnAnotherVideo to
 * AdManager as its callback, which passes the payment to CallbacksController and then closes the
 * page; no balance is kept here.
 */
namespace Telvoran.Game;

/// <summary>
/// Follows every coin reward from a video, a rating or a share: thanks the player, names the amount and
/// offers one more video for more coins.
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

    /// <summary>
    /// Only displays the amount: Coins of 100 gives "Your reward 100 Coins" and credits nothing. A
    /// WelcomeGift leaves the Desc text untouched.
    /// </summary>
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
        PopUpMotion.SlideIn(PopUp, 0.4f);
        if (CloseBtn != null)
        {
            // A reopened page may still have a tween running on the button, so it is stopped and
            // the scale reset before the growth starts afresh.
            iTween.Stop(CloseBtn);
            CloseBtn.transform.localScale = Vector3.One;
            PopUpMotion.GrowCloseButton(CloseBtn);
        }
    }

    public void Close() => gameObject.SetActive(false);

    public void WatchVideoClick() => AdManager.RequestRewardVideo(OnAnotherVideo, "no further video can be offered");

    public void OnAnotherVideo(bool success)
    {
        // Without a successful video nothing is paid and the page stays open, so the player can
        // retry or close it.
        if (!success || !AdManager.instance.Exists()) return;
        int coins = AdManager.instance.RewardToWatchAnotherVideo;
        // Paid as a repeat, so no second pop-up follows this one.
        if (CallbacksController.instance.Exists())
            CallbacksController.instance.AddCoins(coins, RewardDescType.WatchVideo, RewardType.WatchVideoAgain);
        AdManager.ShowToast(coins + " coins added successfully");
        Close();
        AdManager.ShowToast(coins + " Coins added successfully");
    }

    /// <summary>Builds the pop-up on a canvas of its own, hidden until opened.</summary>
    public static CoinsAddedPopUp Create()
    {
        var canvas = PopUpMotion.Canvas(nameof(CoinsAddedPopUp), 860, 640, 380, null, out var popUp);
        var page = canvas.AddComponent<CoinsAddedPopUp>();
        var coin = UiKit.Box(popUp.transform, "CoinIcon", Color.white, 0).At(UiKit.Top, 64, 64, 0, -24);
        coin.GetComponent<Image>()!.texture = GameTextures.Coin;
        page.Desc = UiKit.Label(popUp.transform, nameof(Desc), "", 34, UiKit.Accent).At(UiKit.Top, 600, 60, 0, -96);
        page.RewardDesc = UiKit.Label(popUp.transform, nameof(RewardDesc), "", 28, UiKit.TextColor, bold: false).At(UiKit.Center, 600, 50, 0, 10);
        UiKit.Button(popUp.transform, nameof(WatchVideoClick), "MORE COINS (VIDEO)", UiKit.Good, page.WatchVideoClick, 24).At(UiKit.Bottom, 300, 68, -110, 32);
        page.CloseBtn = UiKit.Button(popUp.transform, nameof(CloseBtn), "OK", UiKit.Calm, page.Close).At(UiKit.Bottom, 160, 68, 160, 32).gameObject;
        page.PopUp = popUp;
        // Activation comes last, once the fields are assigned; Awake then hides the page until
        // Open.
        canvas.SetActive(true);
        return page;
    }

    internal static void ResetStatics() => instance = null;
}
