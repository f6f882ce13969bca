namespace Telvoran.Game;

/// <summary>
/// The remote settings: fetched once per run and copied, key by key, into the fields of the components that
/// own them. A key the set lacks leaves its field alone; a number that does not parse skips only its own key,
/// with an error line, so one typo on the server cannot switch the adverts off for the run.
/// </summary>
public partial class Firebase_Manager_qx
{
    /// <summary>No interstitial before the player has rated the game, until the remote settings say otherwise.</summary>
    public static bool NeedtoWaitRate = true;

    /// <summary>Asks for an exit advert when at least 2 characters long and not containing "rew".</summary>
    public static string needAdOnIngameExit = "";

    public static string exitmessage = "";
    public static string fullyExitLink = "";
    public static string fullyExitLink2 = "";
    public static bool fullyExitAd;
    public static bool onExitpageShownAd;
    public static bool needBanner;

    /// <summary>Starts the fetch with a cache expiration of zero, so the set always comes from its source.</summary>
    public static Task InitializeRemoteConfig() => OnlineServices.RemoteConfig.FetchAsync(TimeSpan.Zero);

    /// <summary>Applies the active set, in the order the settings depend on each other.</summary>
    public static void ReadRemoteConfig()
    {
        var config = OnlineServices.RemoteConfig;
        var ads = AdManager.instance.Exists() ? AdManager.instance : null;
        string v;

        v = config.GetString(XmlToFirebaseRemote.RateInLvls);
        if (v.Length > 0 && ads != null) Refill(ads.RatingPopInLevels, XmlToFirebaseRemote.RateInLvls, v);

        v = config.GetString(XmlToFirebaseRemote.ThanksInLvls);
        if (v.Length > 0)
        {
            GameLog.Info("thanks");
            Refill(KroContactUS.ThanksInLevels, XmlToFirebaseRemote.ThanksInLvls, v);
        }

        if (RemoteValues.FlagOn(config.GetString(XmlToFirebaseRemote.videoExitButton), 3)) ExitPopUp.needNoVideo = true;

        v = config.GetString(XmlToFirebaseRemote.fixedFrameUpdate);
        if (v.Length > 0)
        {
            // Any failure ends this key quietly; a step already stored stays stored.
            var pieces = v.Split('_');
            if (RemoteValues.TryFloat(pieces[0], out float step) && step > 0f)
            {
                PoliceCar_Gameconfigs.myfixedDeltaTime = step;
                if (pieces.Length > 1 && RemoteValues.TryInt(pieces[1], out int rate)) PoliceCar_Gameconfigs.mytargetFrameRate = rate;
            }
        }

        v = config.GetString(XmlToFirebaseRemote.ShareInLvls);
        if (v.Length > 0 && ads != null) Refill(ads.SharingPopInLevels, XmlToFirebaseRemote.ShareInLvls, v);

        v = config.GetString(XmlToFirebaseRemote.RateCoins);
        if (v.Length > 0 && ads != null && ParseInt(XmlToFirebaseRemote.RateCoins, v, out int rateCoins)) ads.RateCoins = rateCoins;

        v = config.GetString(XmlToFirebaseRemote.ShareCoins);
        if (v.Length > 0 && ads != null && ParseInt(XmlToFirebaseRemote.ShareCoins, v, out int shareCoins)) ads.ShareCoins = shareCoins;

        v = config.GetString(XmlToFirebaseRemote.RotationType);
        if (v.Length > 0 && ads != null) Refill(ads.NormalAdsRotationType, XmlToFirebaseRemote.RotationType, v);

        v = config.GetString(XmlToFirebaseRemote.RotationRewardType);
        if (v.Length > 0 && ads != null) Refill(ads.RewardedVRotationType, XmlToFirebaseRemote.RotationRewardType, v);

        v = config.GetString(XmlToFirebaseRemote.RateDesc);
        if (v.Length > 0 && ads != null) ads.RateDesc = v;

        v = config.GetString(XmlToFirebaseRemote.ShareDesc);
        if (v.Length > 0 && ads != null) ads.ShareDesc = v;

        v = config.GetString(XmlToFirebaseRemote.Addelay);
        if (v.Length >= 2 && ads != null && ParseInt(XmlToFirebaseRemote.Addelay, v, out int adDelay)) ads.AdDelay = adDelay;
        if (ads != null) ads.LastAdShownTime = -(float)ads.AdDelay;

        v = config.GetString(XmlToFirebaseRemote.urlFB);
        if (v.Length > 0 && ads != null) ads.ShareUrl = v;

        v = config.GetString(XmlToFirebaseRemote.AdInpages);
        if (v.Length > 0 && ads != null)
        {
            GameLog.Error("AdsInpages=" + OutsideText.Shown(v));
            var pages = ParseList(XmlToFirebaseRemote.AdInpages, v);
            if (pages != null)
            {
                ads.AdInPages = new int[pages.Count];
                for (int i = 0; i < pages.Count; i++)
                {
                    ads.AdInPages[i] = pages[i];
                    GameLog.Error("AdInPages=" + pages[i]);
                }
            }
        }

        v = config.GetString(XmlToFirebaseRemote.exita);
        if (v.Length >= 2 && !v.Contains("rew", StringComparison.Ordinal))
        {
            if (AdController.instance.Exists()) AdController.instance.LoadIronSourceInterstitial();
            GameLog.Error("Loading IronSource ExitA");
        }

        needAdOnIngameExit = config.GetString(XmlToFirebaseRemote.ingameexita);

        v = config.GetString(XmlToFirebaseRemote.videoYURect);
        if (v.Length >= 4)
        {
            var pieces = v.Split('_');
            if (pieces.Length > 1 && RemoteValues.TryFloat(pieces[0], out float w) && RemoteValues.TryFloat(pieces[1], out float h))
                KroVideoAdButton.VideoSizeFromYU = new Vector2(w, h);
        }

        fullyExitLink = config.GetString(XmlToFirebaseRemote.fexit);
        fullyExitLink2 = config.GetString(XmlToFirebaseRemote.fexit2);
        exitmessage = config.GetString("exitmessage");

        if (RemoteValues.FlagOn(config.GetString(XmlToFirebaseRemote.fexitAd), 4)) fullyExitAd = true;
        if (RemoteValues.FlagOn(config.GetString(XmlToFirebaseRemote.onEPageShownAd), 4)) onExitpageShownAd = true;

        v = config.GetString(XmlToFirebaseRemote.needtoWaitRate);
        if (v.Length > 0)
        {
            string lower = v.ToLowerInvariant();
            if (lower.Contains("no", StringComparison.Ordinal) || lower.Contains("false", StringComparison.Ordinal)) NeedtoWaitRate = false;
        }

        // Only a download base of the web may replace the shipped one; anything else is refused with a line.
        AiCars_Manager_qx.UseRemoteServerLink(config.GetString(XmlToFirebaseRemote.XMLServerLink));

        v = config.GetString(XmlToFirebaseRemote.VForNextLevel);
        if (v.Length > 0 && ParseInt(XmlToFirebaseRemote.VForNextLevel, v, out int videos)) PreLevelFail.requiredVideosToLC = videos;

        if (RemoteValues.FlagOn(config.GetString("needbanner"), 1)) needBanner = true;

        GameLog.Error("Remote Config REading Done..!");
    }

    static bool ParseInt(string key, string value, out int parsed)
    {
        if (RemoteValues.TryInt(value, out parsed)) return true;
        NotParsed(key, value);
        return false;
    }

    static List<int>? ParseList(string key, string value)
    {
        var list = RemoteValues.IntList(value);
        if (list == null) NotParsed(key, value);
        return list;
    }

    /// <summary>Empties and refills the list in place: its owner keeps the same list object.</summary>
    static void Refill(List<int> list, string key, string value)
    {
        var parsed = ParseList(key, value);
        if (parsed == null) return;
        list.Clear();
        list.AddRange(parsed);
    }

    static void NotParsed(string key, string value) =>
        GameLog.Error("remote setting \"" + key + "\" = '" + OutsideText.Shown(value) + "' does not parse: this key is skipped");

    static void ResetRemoteStatics()
    {
        NeedtoWaitRate = true;
        needAdOnIngameExit = "";
        exitmessage = fullyExitLink = fullyExitLink2 = "";
        fullyExitAd = onExitpageShownAd = needBanner = false;
    }
}
