/*
 * Checks what a full-screen advert does to the engine beneath it: focus, pause, frames, game time
 * and input, and how they come back on closing. The tests build an AdRig, run it 1.1 s so that the
 * adverts can load, then show a rewarded video and close it through the overlay. The last test
 * shows no advert and checks instead that a throwing handler does not stop the networks' reports.
 */
namespace Telvoran.Platform.Tests;

public class AdOverlayTests
{
    [Fact]
    public void While_an_advert_is_up_the_game_is_paused_and_its_frames_and_time_stand_still()
    {
        using var rig = new AdRig().StartNetworks();
        var watcher = GameObject.Find("focus watcher")!.GetComponent<FocusWatcher>()!;
        rig.Run(1.1);
        // Empties the record, so the comparison at the end starts with the advert.
        rig.Take();

        rig.Ads.IronSource.showRewardedVideo();
        int frames = watcher.Frames;
        double gameTime = rig.Engine.Clock.Time;
        // No frame has run since the show call, so focus and pause must change within it.
        Assert.False(rig.Engine.HasFocus);
        Assert.True(rig.Engine.IsPaused);

        rig.Run(5);
        Assert.Equal(frames, watcher.Frames);
        Assert.Equal(gameTime, rig.Engine.Clock.Time);
        Assert.Equal(5f, rig.Ads.Overlay.Elapsed, 0.05f);
        // The video lasts 15 s by default, so 10 are left after 5. That time comes from the host's
        // frames, while the game clock stands still.
        Assert.Equal("Reward in 10 s  (closing now forfeits it)", rig.Ads.Overlay.StatusText);

        rig.Ads.Overlay.Close();
        Assert.True(rig.Engine.HasFocus);
        Assert.False(rig.Engine.IsPaused);
        rig.Run(0.5);
        Assert.True(watcher.Frames > frames);
        // Closing undoes the changes in reverse order: pause ends first, then focus returns. The
        // filter leaves out the networks' own reports.
        Assert.Equal(new[] { "game focus False", "game paused True", "game paused False", "game focus True" },
            rig.Take().Where(e => e.StartsWith("game")).ToArray());
    }

    [Fact]
    public void Keys_and_clicks_made_on_the_advert_never_reach_the_game_once_it_closes()
    {
        using var rig = new AdRig().StartNetworks();
        rig.Run(1.1);
        rig.Engine.Input.SetKey(KeyCode.UpArrow, true); // held from before the advert: still held after it
        rig.Ads.IronSource.showRewardedVideo();
        foreach (var key in new[] { KeyCode.Escape, KeyCode.L, KeyCode.Mouse0 })
        {
            rig.Engine.Input.SetKey(key, true);
            rig.Run(0.1);
            rig.Engine.Input.SetKey(key, false);
        }
        rig.Ads.Overlay.Close();
        // One frame only: GetKeyDown is true just in the frame a press arrives, so a leaked press
        // would show here and be gone a frame later.
        rig.Run(1f / 60f);
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.L) || Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKey(KeyCode.UpArrow));
    }

    [Fact]
    public void An_app_already_out_of_focus_stays_so_when_the_advert_closes()
    {
        using var rig = new AdRig().StartNetworks();
        rig.Run(1.1);
        // Focus is lost before the advert, so closing must restore that state rather than simply
        // switch focus on.
        rig.Engine.SetFocus(false);
        rig.Ads.IronSource.showRewardedVideo();
        rig.Ads.Overlay.Close();
        Assert.False(rig.Engine.HasFocus);
        Assert.False(rig.Engine.IsPaused);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_networks_carry_on()
    {
        using var rig = new AdRig();
        // Attached before the networks start, so that it is in place for the first availability
        // report.
        rig.Ads.IronSource.onRewardedVideoAvailabilityChangedEvent += _ => throw new InvalidOperationException("boom");
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        GameLog.LineWritten += Listen;
        try
        {
            rig.StartNetworks();
            rig.Run(1.1);
        }
        finally { GameLog.LineWritten -= Listen; }

        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Contains("vireo ready video", rig.Events);
        Assert.True(rig.Ads.IronSource.isRewardedVideoAvailable());
    }
}
