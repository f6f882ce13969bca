using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The social row: one network at a time with the coins it pays, moving on to the next network whose page
/// the player has not opened yet, so each network pays once through the row. Where it stopped is stored,
/// so the next opening of the row carries on from there.
/// </summary>
public sealed class SocialBtnsController : Component
{
    public static SocialBtnsController? instance;

    public const int NetworkCount = 4;

    /// <summary>The stored "opened" key of each network, by its number: 0 Facebook, 1 YouTube, 2 Twitter, 3 Instagram.</summary>
    public static readonly IReadOnlyList<string> UsedKeys = ["FacebookUsed", "YoutubeUsed", "TwitterUsed", "InstagramUsed"];

    public const string NextKey = "ScocialBtnType";

    public GameObject? FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn;
    public Text? FBCoinsTxt, YoutubeCoinsTxt, TwitterCoinsTxt, InstagramCoinsTxt;
    public int FBRewardCoins, YoutubeRewardCoins, TwitterRewardCoins, InstagramRewardCoins;

    public int BtnType;
    public bool IsFoundPossibility;

    protected override void Awake() => instance = this;

    bool _openPending;

    // Opened on the next frame rather than at once: a screen that hides and shows its panels again while it
    // sets itself up (the menu does on its first frame) has opened the row once, and must not skip a network.
    protected override void OnEnable() => _openPending = true;

    protected override void Update()
    {
        if (_openPending) Open();
    }

    public void Open()
    {
        gameObject.SetActive(true);
        _openPending = false;
        ShowCoins(FBCoinsTxt, FBRewardCoins);
        ShowCoins(YoutubeCoinsTxt, YoutubeRewardCoins);
        ShowCoins(TwitterCoinsTxt, TwitterRewardCoins);
        ShowCoins(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = PrefStore.GetInt(NextKey, 0);
        hideAllBtns();
        GetBtnDisplay();
    }

    static void ShowCoins(Text? text, int coins)
    {
        if (text != null) text.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void Close() => gameObject.SetActive(false);

    public void hideAllBtns()
    {
        foreach (var button in Buttons) button?.SetActive(false);
    }

    GameObject?[] Buttons => [FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn];

    static bool Opened(int network) => PrefStore.GetString(UsedKeys[network], "false") != "false";

    public void GetBtnDisplay()
    {
        hideAllBtns();
        IsFoundPossibility = false;
        // With every network opened the row stays empty; otherwise the search below always ends.
        if (Enumerable.Range(0, NetworkCount).All(Opened)) return;
        BtnType = PrefStore.GetInt(NextKey, 0);
        while (true)
        {
            if (BtnType is >= 0 and < NetworkCount && !Opened(BtnType))
            {
                Buttons[BtnType]?.SetActive(true);
                IsFoundPossibility = true;
                PrefStore.SetInt(NextKey, BtnType + 1);
                return;
            }
            BtnType++;
            if (BtnType >= NetworkCount || BtnType < 0) BtnType = 0;
            PrefStore.SetInt(NextKey, BtnType);
        }
    }

    public void FacebookBtnClick() => Clicked(m => m.FBLike(FBRewardCoins));

    public void YoutubeBtnClick() => Clicked(m => m.YoutubeSubscribe(YoutubeRewardCoins));

    public void TwitterBtnClick() => Clicked(m => m.TwitterFollow(TwitterRewardCoins));

    public void InstagramBtnClick() => Clicked(m => m.InstagramFollow(InstagramRewardCoins));

    void Clicked(Action<AdManager> follow)
    {
        if (AdManager.instance.Exists()) follow(AdManager.instance);
        else GameLog.Warning("No advert manager: the social link cannot open");
        GetBtnDisplay();
    }

    internal static void ResetStatics() => instance = null;
}
