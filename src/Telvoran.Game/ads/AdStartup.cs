namespace Telvoran.Game;

/// <summary>Advert values the start-up scene gives its objects; identifiers come from the settings.</summary>
public sealed record AdStartupValues
{
    public string IronSourceAppKey { get; init; } = "";
    public string VireoGameId { get; init; } = "";
    public float LsAdDelay { get; init; } = 0.5f;
    public float UpgradeAdDelay { get; init; } = 0.5f;
    public float LcAdDelay { get; init; } = 2f;
    public float PreLfAdDelay { get; init; } = 1f;
    public float LfAdDelay { get; init; } = 1.5f;
    public int RewardToWatchAnotherVideo { get; init; } = 100;
    public string RateDesc { get; init; } = "Enjoying the ramps? Rate us and get 200 coins!";
    public string ShareDesc { get; init; } = "Share the game with your friends and get 200 coins!";
    public int RateCoins { get; init; } = 200;
    public int ShareCoins { get; init; } = 200;
    public RewardType VideoRewardType { get; init; } = RewardType.Coins;
    public int VideoRewardCoins { get; init; } = 100;
}

/// <summary>
/// Creates the advert objects of the start-up scene: the advert manager with its loading overlay, the
/// mediation, the reward delivery, the web-view bridge for toasts and platform messages, the welcome-gift, coins-added, rating and sharing pop-ups and the exit dialog, each kept for the
/// whole run. Call it while the start-up scene is built. The networks start once the online services have
/// applied the remote settings.
/// </summary>
public static class AdStartup
{
    public static AdManager CreateObjects(AdStartupValues values)
    {
        var loading = UiKit.Canvas("Loading", 800);
        UiKit.Dimmer(loading.transform, "Dimmer", new Color(0.04f, 0.05f, 0.09f, 1f));
        UiKit.Label(loading.transform, "LoadingText", "Loading...", 44, UiKit.TextColor).At(UiKit.Center, 600, 80);
        loading.AddComponent<KeepAcrossScenes>();

        WelcomeGiftPage.Create();
        CoinsAddedPopUp.Create();
        RatePage.Create();
        SharePage.Create();
        ExitPopUp.Create();

        var managerObject = Hidden("AdManager");
        var manager = managerObject.AddComponent<AdManager>();
        manager.Loading = loading;
        manager.LsAdDelay = values.LsAdDelay;
        manager.UpgradeAdDelay = values.UpgradeAdDelay;
        manager.LcAdDelay = values.LcAdDelay;
        manager.PreLfAdDelay = values.PreLfAdDelay;
        manager.LfAdDelay = values.LfAdDelay;
        manager.RewardToWatchAnotherVideo = values.RewardToWatchAnotherVideo;
        manager.RateDesc = values.RateDesc;
        manager.ShareDesc = values.ShareDesc;
        manager.RateCoins = values.RateCoins;
        manager.ShareCoins = values.ShareCoins;
        manager.VideoRewardType = values.VideoRewardType;
        manager.VideoRewardCoins = values.VideoRewardCoins;
        managerObject.SetActive(true);

        var mediationObject = Hidden("AdController");
        var mediation = mediationObject.AddComponent<AdController>();
        mediation.IronSourceID = values.IronSourceAppKey;
        mediation.VireoGameID = values.VireoGameId;
        mediationObject.SetActive(true);

        // The shared house-video player; it keeps its own object across scenes.
        var houseVideo = new GameObject(nameof(Kro_VideoAd_qx));
        houseVideo.SetActive(false);
        var player = houseVideo.AddComponent<VideoPlayer>();
        player.isLooping = true;
        houseVideo.AddComponent<Kro_VideoAd_qx>().myvideoPlayer = player;
        houseVideo.SetActive(true);

        // The platform's toasts and web-view messages, for the whole run.
        var bridge = Hidden(WebViewController.ObjectName);
        bridge.AddComponent<WebViewController>();
        bridge.SetActive(true);

        var callbacks = Hidden("CallbacksController");
        callbacks.AddComponent<CallbacksController>();
        callbacks.SetActive(true);
        return manager;
    }

    // Made hidden so the fields are in place before the components wake.
    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<KeepAcrossScenes>();
        return go;
    }
}
