/*
 * Follows a video's result from the ad networks to whoever asked for it. A screen passes its
 * callback to ShowRewardVideoWithCallback, the manager keeps it in RewardSuccessEvent, and after a
 * video ends the callback is called and cleared. If no screen is waiting, or the waiting one was
 * destroyed, 100 coins are paid instead. AdGameFixture simulates both networks; Fill decides which
 * of them have videos, and replacing a network's Settings later lets it fill. The last two tests
 * leave the networks off and check how coins are added.
 */
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

public class RewardDeliveryTests
{
    /// <summary>
    /// The screen is a component in the current scene, so it dies with that scene. It records each
    /// result together with its frame number, which lets a test check both how often and exactly
    /// when it was called.
    /// </summary>
    static OfferScreen Screen(string name = "offer") => new GameObject(name).AddComponent<OfferScreen>();

    [Theory]
    // rotation code, seconds watched, result; videos are 15 s long
    [InlineData(1, 16, true)]
    [InlineData(1, 5, false)]
    [InlineData(3, 16, true)]
    [InlineData(3, 5, false)]
    public void The_screen_hears_the_result_once_in_the_frame_after_the_network_ends_the_video(int code, double watched, bool result)
    {
        using var game = new AdGameFixture().Loaded();
        var screen = Screen();
        // A list with a single code forces the network: 1 picks ironSource and 3 picks Vireo.
        game.Manager.RewardedVRotationType = new() { code };
        game.Manager.ShowRewardVideoWithCallback(screen.OnVideoResult);
        Assert.True(game.Shows(code == 1 ? SimulatedIronSource.Name : SimulatedVireo.Name));
        Assert.True(game.Ads.IronSource.AppPaused); // the game's pause is passed on to ironSource

        game.Watch(watched);
        game.Step(); // the network's end report arrives in this frame
        Assert.Empty(screen.Results);
        // Delivery is held back by one frame: a report arriving in frame 100 reaches the screen in
        // frame 101. Checking for an empty list first proves that the callback does not run inside
        // the network's own report.
        int reportFrame = Time.frameCount;
        game.Step();
        Assert.Equal(new[] { (result, reportFrame + 1) }, screen.Results);
        Assert.Null(game.Manager.RewardSuccessEvent);
        Assert.False(game.Ads.IronSource.AppPaused);

        // Runs on for a while to show that the result is not delivered a second time.
        game.Run(2);
        Assert.Single(screen.Results);
    }

    [Fact]
    public void ironSource_reporting_the_close_before_the_reward_delivers_false()
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(false, false)).Loaded();
        var screen = Screen();
        game.Manager.ShowRewardVideoWithCallback(screen.OnVideoResult);
        // Nothing is filled, so the request just waits and the test raises the network's events
        // itself. The close settles the result as false, and the reward event in the same frame
        // comes too late to change it.
        game.Mediation.RewardedVideoAdClosedEvent();
        game.Mediation.RewardedVideoAdRewardedEvent(new IronSourcePlacement("DefaultRewardedVideo", "Coins", 1));
        game.Step(2);
        Assert.False(screen.Results.Single().Result);
    }

    [Fact]
    public void A_failed_Vireo_video_falls_back_to_an_ironSource_video_whose_close_delivers()
    {
        var settings = new AdNetworkSettings();
        // The settings are immutable at each level, so nested copies are made to switch on this
        // one failure while ironSource keeps its normal behaviour.
        settings = settings with { Vireo = settings.Vireo with { RewardedVideo = settings.Vireo.RewardedVideo with { ShowFailure = true } } };
        using var game = new AdGameFixture(settings).Loaded();
        var screen = Screen();
        game.Manager.RewardedVRotationType = new() { 3 };
        game.Manager.ShowRewardVideoWithCallback(screen.OnVideoResult);
        // The Vireo failure leaves the overlay empty at first; the fallback starts in the next
        // frame, hence the step before ironSource is expected.
        Assert.False(game.Ads.Overlay.IsShowing);
        game.Step();
        Assert.True(game.Shows(SimulatedIronSource.Name));
        Assert.Contains("-------- Show IronSource Reward video call as Vireo Failed..", game.Log);
        game.Watch(16);
        game.Step(2);
        Assert.True(screen.Results.Single().Result);
    }

    [Fact]
    public void A_failed_Vireo_video_with_no_ironSource_video_tells_the_player_and_delivers_nothing()
    {
        var settings = AdGameFixture.Fill(ironSource: false, vireo: true);
        settings = settings with { Vireo = settings.Vireo with { RewardedVideo = settings.Vireo.RewardedVideo with { ShowFailure = true } } };
        using var game = new AdGameFixture(settings).Loaded();
        var screen = Screen();
        game.Manager.RewardedVRotationType = new() { 3 };
        game.Manager.ShowRewardVideoWithCallback(screen.OnVideoResult);
        game.Run(1);
        Assert.Equal("Video not ready to display, check Internet..!", ToastOverlay.CurrentText);
        Assert.Empty(screen.Results);
        // The callback stays registered, because no video ended. It can still receive the result
        // of a later one.
        Assert.NotNull(game.Manager.RewardSuccessEvent);
    }

    [Fact]
    public void A_Vireo_interstitial_watched_to_its_end_with_no_screen_waiting_pays_the_default_reward()
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(ironSource: false, vireo: true)).Loaded();
        // Started without a callback, so no screen is waiting when the end is reported and the
        // payment falls to the default reward.
        game.Mediation.TryShowVireo_NormalAd_OrAnythingElse();
        game.Watch(9);
        game.Step(2);

        Assert.Contains("------ Give coins as reward", game.Log);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
        Assert.Equal("100 Coins added..!", ToastOverlay.CurrentText);
        Assert.True(CoinsAddedPopUp.instance!.gameObject.activeSelf);
        Assert.Equal("Thank you for Watching!", CoinsAddedPopUp.instance!.Desc!.text);
    }

    [Fact]
    public void A_waiting_screen_gets_the_result_of_a_later_video_of_any_kind()
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(false, false)).Loaded();
        var screen = Screen();
        game.Manager.ShowRewardVideoWithCallback(screen.OnVideoResult); // nothing filled: the request waits
        // The rotation index has not moved, since no video started.
        Assert.Equal(0, game.Manager.currentRewardedVind);

        game.Ads.Vireo.Settings = new VireoSimulationSettings();
        game.Run(11); // the network tries again and fills
        game.Mediation.TryShowVireo_NormalAd_OrAnythingElse();
        game.Watch(9);
        game.Step(2);
        Assert.True(screen.Results.Single().Result);
        // The result went to the waiting screen, so the default 100 coins must not be paid on top.
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_screen_destroyed_by_a_scene_change_is_never_called_and_the_default_reward_is_paid()
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(false, false)).Loaded();
        OfferScreen? screen = null;
        // The builder is set before the load so that the screen is created inside the level scene
        // and is destroyed with it.
        game.BuildLevel = () => screen = Screen("GameOverController");
        SceneManager.LoadScene("Telvoran_BikeRacing");
        game.Step();
        game.Manager.ShowRewardVideoWithCallback(screen!.OnVideoResult); // nothing filled: the request waits
        Assert.Contains("Kro TryShowIronSource_RewardVideo_OrAnythingElse NoAds", game.Log);

        SceneManager.LoadScene("MainMenu");
        game.Step();
        // The C# reference outlives the destroyed object, which is what lets the test read Results
        // afterwards and find that nothing was delivered.
        Assert.True(screen.IsDestroyed);
        game.Ads.Vireo.Settings = new VireoSimulationSettings();
        game.Run(11);
        game.Mediation.TryShowVireo_NormalAd_OrAnythingElse();
        game.Watch(9);
        game.Step(2);

        Assert.Empty(screen.Results);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
        // The dead screen's callback is dropped as well, so it cannot catch the result of a later
        // video.
        Assert.Null(game.Manager.RewardSuccessEvent);
    }

    [Fact]
    public void The_rewarded_rotation_moves_on_only_for_videos_that_started()
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(false, false)).Loaded();
        var manager = game.Manager;
        manager.ShowRewardVideoWithCallback(Screen().OnVideoResult);
        Assert.Equal(0, manager.currentRewardedVind);
        Assert.Contains("currentRewardedVind=0 VideoType=1", game.Log);

        game.Ads.IronSource.Settings = new IronSourceSimulationSettings();
        game.Run(11);
        manager.ShowRewardVideoWithCallback(Screen().OnVideoResult);
        Assert.True(game.Shows(SimulatedIronSource.Name));
        // The index moves from 0 to 1 now that a video is really showing; the earlier request with
        // nothing filled left it at 0.
        Assert.Equal(1, manager.currentRewardedVind);

        // The index is 1 at this point, beyond the end of the new empty list, so the call must
        // return without reading an entry.
        manager.RewardedVRotationType = new();
        manager.ShowRewardVideoWithCallback(Screen().OnVideoResult); // an empty list shows and calls nothing
    }

    /// <summary>
    /// In each row 40 stored coins plus 60 make 100 and the toast appears. The reward type decides
    /// just the pop-up: WatchVideoAgain adds the coins without opening it.
    /// </summary>
    [Theory]
    [InlineData(true, RewardType.Coins, true)]
    [InlineData(false, RewardType.Coins, true)]
    [InlineData(false, RewardType.WatchVideoAgain, false)]
    public void Coins_go_through_the_menu_when_it_is_open_and_straight_to_the_store_elsewhere(bool inMenu, RewardType type, bool popUp)
    {
        using var game = new AdGameFixture(startNetworks: false);
        UIManager? menu = null;
        game.BuildMenu = () => menu = new GameObject("UIManager").AddComponent<UIManager>();
        PrefStore.SetInt("TotalCoins", 40);
        SceneManager.LoadScene(inMenu ? "MainMenu" : "Telvorans");
        game.Step(2);

        CallbacksController.instance!.AddCoins(60, RewardDescType.WatchVideo, type);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
        // The menu keeps its own total, which has to agree with the store after the coins are
        // added.
        if (inMenu) Assert.Equal(100, menu!.TotalCoins);
        Assert.Equal(popUp, CoinsAddedPopUp.instance!.gameObject.activeSelf);
        Assert.Equal("60 Coins added..!", ToastOverlay.CurrentText);
    }

    [Fact]
    public void Delayed_coins_wait_game_time_and_arrive_after_a_scene_change()
    {
        using var game = new AdGameFixture(startNetworks: false);
        var manager = game.Manager;
        // The coroutine runs on the manager, which survives scene loads, so the change of scene
        // below does not cancel the payment.
        manager.StartCoroutine(manager.AddCoinsWithDelay(2f, 200, RewardDescType.Rating));
        Time.timeScale = 0f;
        // Five seconds pass for the host but none for the game, so the 2 s delay is still whole
        // when the clock restarts and 2.1 s are needed to finish it.
        game.Run(5);
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
        Time.timeScale = 1f;
        SceneManager.LoadScene("Telvorans");
        game.Run(2.1);
        Assert.Equal(200, PrefStore.GetInt("TotalCoins"));
        Assert.Equal("Thank you for Rating!", CoinsAddedPopUp.instance!.Desc!.text);
    }
}
