/*
 * Tests the simulated Vireo advert network through AdRig, which records the network's callbacks
 * and the game's focus and pause changes as lines of text. A test sets how a placement behaves,
 * initialises the network, moves time on with Run and compares the recorded lines, mostly as an
 * exact ordered list. Take hands over the lines so far and clears them, so each comparison covers
 * only what happened since the last one.
 */
namespace Telvoran.Platform.Tests;

public class VireoSimulationTests
{
    /// <summary>
    /// Constants, because the InlineData attributes below accept nothing else.
    /// </summary>
    const string Video = SimulatedVireo.InterstitialPlacement, Rewarded = SimulatedVireo.RewardedPlacement;

    [Fact]
    public void Both_placements_report_ready_after_the_load_latency()
    {
        // Different latencies keep the two ready events apart: at 1.9 s there is none, at 2.1 s
        // only the interstitial's, and at 3.1 s the rewarded one's as well.
        using var rig = new AdRig(AdRig.With(vireoInterstitial: k => k with { LoadLatencySeconds = 2 }, vireoRewarded: k => k with { LoadLatencySeconds = 3 }));
        rig.Ads.Vireo.initialize("1234567");
        rig.Run(1.9);
        Assert.Empty(rig.Events);
        rig.Run(0.2);
        Assert.Equal(new[] { "vireo ready video" }, rig.Take());
        rig.Run(1);
        Assert.Equal(new[] { "vireo ready rewardedVideo" }, rig.Take());
    }

    [Theory]
    [InlineData(false, false, new string[0])]          // no fill: the network stays quiet
    [InlineData(true, true, new[] { "vireo error" })]   // a network error is reported
    public void A_placement_without_fill_or_with_a_load_error_is_never_ready_and_its_show_fails(bool fill, bool loadFailure, string[] loadEvents)
    {
        // Only the interstitial is changed, so the rewarded placement still loads. Its ready event
        // shows that one placement's trouble does not stop the other.
        using var rig = new AdRig(AdRig.With(vireoInterstitial: k => k with { Fill = fill, LoadFailure = loadFailure }));
        rig.Ads.Vireo.initialize("1234567");
        rig.Run(5);
        Assert.Equal(loadEvents.Append("vireo ready rewardedVideo").ToArray(), rig.Take());

        rig.Ads.Vireo.show(Video);
        Assert.False(rig.Ads.Overlay.IsShowing);
        // The failure is reported once time moves on, so the rig has to run briefly before the
        // events are read.
        rig.Run(0.1);
        Assert.Equal(new[] { "vireo error", "vireo finish video Failed" }, rig.Take());
    }

    [Theory]
    [InlineData(Video, 3.5, "Skipped")]     // closed once the countdown allows, before the end
    [InlineData(Video, 9, "Finished")]
    [InlineData(Rewarded, 0.5, "Skipped")]  // a rewarded video may be closed at once
    [InlineData(Rewarded, 16, "Finished")]
    public void A_show_finishes_when_watched_to_the_end_and_is_skipped_when_closed_early(string placement, double watchSeconds, string result)
    {
        using var rig = new AdRig();
        rig.Ads.Vireo.initialize("1234567");
        rig.Run(1.1);
        // Discards the ready events of the first load, so the list compared at the end starts with
        // the show.
        rig.Take();

        rig.Ads.Vireo.show(placement);
        Assert.True(rig.Ads.Overlay.IsShowing);
        Assert.Equal(SimulatedVireo.Name, rig.Ads.Overlay.NetworkName);
        rig.Run(watchSeconds);
        // Close returns true only if the advert may be closed at that moment, so this also checks
        // the waiting time of each row.
        Assert.True(rig.Ads.Overlay.Close());
        rig.Run(1.1); // the network loads the next advert of the placement itself

        // The order matters: the game loses focus and pauses before the start is reported, and it
        // is running again with focus before the finish is.
        Assert.Equal(new[]
        {
            "game focus False", "game paused True", "vireo start " + placement,
            "game paused False", "game focus True", "vireo finish " + placement + " " + result,
            "vireo ready " + placement,
        }, rig.Take());
    }

    [Fact]
    public void A_show_that_fails_reports_failed_and_the_placement_loads_again()
    {
        using var rig = new AdRig(AdRig.With(vireoRewarded: k => k with { ShowFailure = true }));
        rig.Ads.Vireo.initialize("1234567");
        rig.Run(1.1);
        rig.Take();
        rig.Ads.Vireo.show(Rewarded);
        Assert.False(rig.Ads.Overlay.IsShowing);
        // Long enough for both the failure report and the new load. No focus or pause lines are
        // expected, since the overlay never opened.
        rig.Run(1.1);
        Assert.Equal(new[] { "vireo error", "vireo finish rewardedVideo Failed", "vireo ready rewardedVideo" }, rig.Take());
    }

    [Theory]
    [InlineData("")]       // initialise without a game id
    [InlineData("other")]  // a placement the network does not have
    public void Bad_requests_fail_with_a_report_and_show_nothing(string gameId)
    {
        using var rig = new AdRig();
        // The one parameter serves both cases. An empty value is used as the game id, with a real
        // placement shown; "other" is used as the placement, with a normal game id.
        rig.Ads.Vireo.initialize(gameId == "" ? "" : "1234567");
        rig.Run(1.1);
        rig.Ads.Vireo.show(gameId == "" ? Video : gameId);
        rig.Run(0.1);
        Assert.False(rig.Ads.Overlay.IsShowing);
        // Looks for one line instead of the whole list, because with a normal game id the ready
        // events of the real placements are recorded too.
        Assert.Contains("vireo finish " + (gameId == "" ? Video : gameId) + " Failed", rig.Events);
    }
}
