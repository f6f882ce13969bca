/*
 * Builds the main menu's social corner and attaches the components that act on its buttons. Build
 * lays out the promotion row, then the follow, share, contact and scores buttons, and returns the
 * scores page so that the menu can hand it to its UIManager. The corner lives under the main
 * panel, while the scores page is given to the canvas. Several buttons start with an empty action
 * that is removed, because their real click comes from a component that can be added only once the
 * button exists.
 */
namespace Telvoran.Game;

/// <summary>
/// The main menu's corner for the world outside the game: the social row (one network at a time, with its
/// coins), a follow button that pays on every tap, share, contact, and the scores panel.
/// </summary>
public static class MenuSocial
{
    // What each network of the row pays, once; the follow button pays on every tap.
    public const int RowRewardCoins = 100;
    /// <summary>
    /// Feeds the button's object name, its handler and its label, so the amount shown and the
    /// amount set on the handler stay equal when it changes.
    /// </summary>
    public const int FollowRewardCoins = 25;

    static readonly Color FacebookBlue = Color.FromHex(0x1877F2);
    static readonly Color YoutubeRed = Color.FromHex(0xD32F2F);
    static readonly Color TwitterBlue = Color.FromHex(0x1D9BF0);
    static readonly Color InstagramPink = Color.FromHex(0xC13584);

    /// <summary>Builds the corner and returns the scores page it opens.</summary>
    public static GameObject Build(Transform panel, Transform canvas)
    {
        var corner = UiKit.Group(panel, "SocialCorner");
        BuildRow(corner.transform);

        // The four small buttons form a two-by-two block. Two widths of 138 with a gap of 4 equal
        // the row's 280 below, and the lower pair starts at 124, 12 above the row's top at 112.
        var follow = UiKit.Button(corner.transform, nameof(AdManager.InstagramFollow) + " " + FollowRewardCoins, "", InstagramPink, () => { }, 20)
            .At(UiKit.BottomRight, 138, 56, -166, 124);
        follow.onClick.RemoveAllListeners(); // the handler adds its click when the scene starts
        follow.gameObject.AddComponent<InstagramFollowHandler>().RewardCoins = FollowRewardCoins;
        CoinLabel(follow.transform, "FOLLOW", FollowRewardCoins);

        var share = UiKit.Button(corner.transform, nameof(AdManager.FacebookShare) + " 0", "SHARE", UiKit.Calm, () => { }, 22)
            .At(UiKit.BottomRight, 138, 56, -24, 124);
        // No listener is added here afterwards, which leaves the click to the FBShareHandler
        // component.
        share.onClick.RemoveAllListeners();
        share.gameObject.AddComponent<FBShareHandler>();

        var contactButton = UiKit.Button(corner.transform, nameof(KroContactUS.openContactUs), "CONTACT", Color.FromHex(0x2E7D32), () => { }, 20)
            .At(UiKit.BottomRight, 138, 56, -166, 192);
        // The component lives on the button it serves, so the button has to be created before
        // there is a method to wire to it.
        var contact = contactButton.gameObject.AddComponent<KroContactUS>();
        contactButton.onClick.RemoveAllListeners();
        contactButton.onClick.AddListener(contact.openContactUs);

        // Built before the SCORES button because that button's handler captures it and does
        // nothing but activate it.
        var scores = ScoresPanel.Build(canvas);
        UiKit.Button(corner.transform, "OpenScores", "SCORES", UiKit.PanelLight, () => scores.SetActive(true), 22)
            .At(UiKit.BottomRight, 138, 56, -24, 192);
        return scores;
    }

    static void BuildRow(Transform parent)
    {
        var rowObject = new GameObject("SocialBtns", parent);
        rowObject.AddComponent<UIRect>().Anchored(UiKit.BottomRight, 280, 72, -24, 40);
        // The controller is created first, since the buttons bind to its click methods and their
        // labels are written into its fields.
        var row = rowObject.AddComponent<SocialBtnsController>();
        row.FBRewardCoins = row.YoutubeRewardCoins = row.TwitterRewardCoins = row.InstagramRewardCoins = RowRewardCoins;
        row.FacebookBtn = RowButton(rowObject.transform, nameof(row.FacebookBtn), "FACEBOOK", FacebookBlue, row.FacebookBtnClick, out row.FBCoinsTxt);
        row.YoutubeBtn = RowButton(rowObject.transform, nameof(row.YoutubeBtn), "YOUTUBE", YoutubeRed, row.YoutubeBtnClick, out row.YoutubeCoinsTxt);
        row.TwitterBtn = RowButton(rowObject.transform, nameof(row.TwitterBtn), "TWITTER", TwitterBlue, row.TwitterBtnClick, out row.TwitterCoinsTxt);
        row.InstagramBtn = RowButton(rowObject.transform, nameof(row.InstagramBtn), "INSTAGRAM", InstagramPink, row.InstagramBtnClick, out row.InstagramCoinsTxt);
    }

    /// <summary>
    /// Each button fills the whole row, so the four lie on top of one another and start inactive;
    /// the controller must show only one at a time. The coin text is empty and returned through the
    /// out parameter for the controller to fill.
    /// </summary>
    static GameObject RowButton(Transform row, string name, string network, Color color, Action click, out Text coins)
    {
        var b = UiKit.Button(row, name, "", color, click).Fill();
        UiKit.Label(b.transform, "Caption", "FOLLOW US ON", 14, Color.white, TextAnchor.MiddleLeft, false).At(UiKit.TopLeft, 170, 24, 16, -8);
        UiKit.Label(b.transform, "Network", network, 24, Color.white, TextAnchor.MiddleLeft).At(UiKit.BottomLeft, 170, 36, 16, 6);
        var icon = UiKit.Box(b.transform, "CoinIcon", Color.white, 0).At(UiKit.Right, 30, 30, -66, 0);
        icon.GetComponent<Image>()!.texture = GameTextures.Coin;
        icon.GetComponent<Image>()!.raycastTarget = false;
        coins = UiKit.Label(b.transform, "Coins", "", 22, Color.white, TextAnchor.MiddleRight).At(UiKit.Right, 56, 36, -8, 0);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>
    /// Fits caption, icon and amount into a 138-wide button: the amount takes 5 to 33 units from
    /// the right edge and the icon 34 to 54. The icon is left out of hit testing so that it does
    /// not take the button's taps.
    /// </summary>
    static void CoinLabel(Transform button, string caption, int coins)
    {
        UiKit.Label(button, "Caption", caption, 17, Color.white, TextAnchor.MiddleLeft).At(UiKit.Left, 76, 40, 10, 0);
        var icon = UiKit.Box(button, "CoinIcon", Color.white, 0).At(UiKit.Right, 20, 20, -34, 0);
        icon.GetComponent<Image>()!.texture = GameTextures.Coin;
        icon.GetComponent<Image>()!.raycastTarget = false;
        UiKit.Label(button, "Coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 16, Color.white, TextAnchor.MiddleRight)
            .At(UiKit.Right, 28, 30, -5, 0);
    }
}
