using Telvoran.Platform;

namespace Telvoran.Game.Tests;

/// <summary>
/// A run of the game from its start-up scene with the advert objects in it and both simulated networks
/// installed, a menu scene at build position 1 and a level scene. It records the log and steps host
/// frames, which stand still for the game while an advert is up.
/// </summary>
sealed class AdGameFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly GameEngine Engine;
    public readonly AdSimulation Ads;
    public readonly List<string> Log = new();
    public readonly RecordedAnalytics Sent = new();

    /// <summary>What the menu scene builds; nothing unless a test sets it before the menu loads.</summary>
    public Action BuildMenu = () => { };
    public Action BuildLevel = () => { };

    /// <param name="stored">Writes the store as an earlier run left it, before the start-up scene's first frame.</param>
    public AdGameFixture(AdNetworkSettings? settings = null, bool firstLaunch = false, bool startNetworks = true, Action? stored = null)
    {
        GameStatics.ResetAll();
        OnlineServices.Use(analytics: Sent);
        PrefStore.UseMemory();
        if (!firstLaunch) PrefStore.SetString("IsGotWelcomeGift", "true");
        stored?.Invoke();
        GameLog.EchoToConsole = false;
        GameLog.LineWritten += Record;

        Engine = new GameEngine();
        Ads = new AdSimulation(Engine, settings);
        Ads.Install();
        Engine.Scenes.Register(new SceneDefinition("Startup", () =>
            AdStartup.CreateObjects(new AdStartupValues { IronSourceAppKey = "85460dcd", VireoGameId = "1234567" })));
        Engine.Scenes.Register(new SceneDefinition("MainMenu", () => BuildMenu(), "Mainmenu"));
        Engine.Scenes.Register(new SceneDefinition("Telvorans", () => BuildLevel(), "Telvoran_BikeRacing"));
        Engine.Scenes.Load(0);
        Step(2); // the scene loads at the end of the first frame; its first frame is the second
        // The online services start the networks after the remote settings; these tests start them at once.
        if (startNetworks)
        {
            Mediation.Start_Init();
            Mediation.loadAllAdsFirstTime();
        }
    }

    void Record(LogLevel level, string line) => Log.Add(line);

    public AdManager Manager => AdManager.instance!;
    public AdController Mediation => AdController.instance!;

    /// <summary>One host frame.</summary>
    public void Step(int frames = 1) => Ads.Step(frames, FrameTime);

    public void Run(double seconds) => Ads.Run(seconds, FrameTime);

    public void RunUntil(Func<bool> condition, double seconds)
    {
        for (int i = 0; i < (int)(seconds / FrameTime) && !condition(); i++) Step();
        Assert.True(condition(), "not reached within " + seconds + " s");
    }

    /// <summary>Both networks have loaded everything the settings let them fill.</summary>
    public AdGameFixture Loaded()
    {
        if (AdManager.instance.Exists() && AdController.instance.Exists()) Mediation.LoadIronSourceInterstitial();
        Run(1.5);
        return this;
    }

    public bool Shows(string network) => Ads.Overlay.IsShowing && Ads.Overlay.NetworkName == network;

    /// <summary>Runs the advert on screen for <paramref name="seconds"/> and closes it.</summary>
    public void Watch(double seconds)
    {
        Assert.True(Ads.Overlay.IsShowing, "no advert is up");
        Run(seconds);
        Assert.True(Ads.Overlay.Close(), "the advert could not be closed");
    }

    public int Count(string line) => Log.Count(l => l == line);

    public void Dispose()
    {
        GameLog.LineWritten -= Record;
        GameLog.EchoToConsole = true;
        GameStatics.ResetAll();
    }

    /// <summary>Settings where each network's kinds fill or not.</summary>
    public static AdNetworkSettings Fill(bool ironSource, bool vireo)
    {
        var d = new AdNetworkSettings();
        return d with
        {
            IronSource = d.IronSource with
            {
                Interstitial = d.IronSource.Interstitial with { Fill = ironSource },
                RewardedVideo = d.IronSource.RewardedVideo with { Fill = ironSource },
            },
            Vireo = d.Vireo with
            {
                Interstitial = d.Vireo.Interstitial with { Fill = vireo },
                RewardedVideo = d.Vireo.RewardedVideo with { Fill = vireo },
            },
        };
    }
}

/// <summary>A screen that offers a reward and records what its video delivered.</summary>
sealed class OfferScreen : Component
{
    public readonly List<(bool Result, int Frame)> Results = new();
    public void OnVideoResult(bool success) => Results.Add((success, Time.frameCount));
}
