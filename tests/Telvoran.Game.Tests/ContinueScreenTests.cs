/*
 * Drives the continue screen through LevelRunFixture with debug keys, button calls and simulated
 * time. FailedRun brings a run to the open screen, where the tests start, except the one on debug
 * keys, which also needs a run that begins with a win. Each test then takes a way out, such as
 * watched videos, a continue, no thanks, key L or a full ring. It reads the result flags, pages,
 * coins and reports afterwards, in several cases after a wait longer than RingSeconds, to show
 * that a closed screen no longer acts.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The continue-or-fail screen: its offers, its ring, and how it ends.</summary>
public class ContinueScreenTests
{
    /// <summary>A level whose run failed in the course (key F), with the screen up and videos to hand.</summary>
    static LevelRunFixture FailedRun(int requiredVideos = 5)
    {
        // The caller disposes the returned fixture. requiredVideosToLC is static, so it is set
        // here on each call, before the run fails, and a count left by an earlier test does not
        // reach the screen.
        var f = new LevelRunFixture();
        PreLevelFail.requiredVideosToLC = requiredVideos;
        f.InstallAdverts();
        f.Engine.Input.SetKey(KeyCode.F, true);
        // One step with the key down and one with it up make a whole press, so a later press
        // counts as a new one.
        f.Host.Step();
        f.Engine.Input.SetKey(KeyCode.F, false);
        f.Host.Step();
        Assert.True(f.Continue.gameObject.activeSelf);
        return f;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(1)]
    public void The_offer_counts_down_its_videos_and_the_last_one_completes_the_level(int required)
    {
        using var f = FailedRun(required);
        Assert.True(f.Continue.WatchVideoToLC!.activeSelf);
        string message = "Watch " + required + " Video's to Unlock Next Level";
        Assert.Equal(message, f.Continue.watchVideoMessage!.text);
        Assert.Equal(required.ToString(), f.Continue.videoCounter!.text);

        f.Continue.watch5VideosButtonClick();
        f.FinishVideo(false); // a skipped video counts for nothing
        Assert.Equal(required.ToString(), f.Continue.videoCounter!.text);
        // With 3 required, the counter reads 2 and then 1 here while the level stays open, and the
        // third video, after the loop, completes it. With 1 required the loop does not run at all.
        for (int i = 1; i < required; i++)
        {
            f.Continue.watch5VideosButtonClick();
            f.FinishVideo(true);
            Assert.Equal((required - i).ToString(), f.Continue.videoCounter!.text);
            Assert.False(f.Results.isLevelCompleted);
        }
        Assert.Equal(message, f.Continue.watchVideoMessage!.text); // the sentence keeps the starting number
        f.Continue.watch5VideosButtonClick();
        f.FinishVideo(true);
        Assert.True(f.Results.isLevelCompleted);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
    }

    [Fact]
    public void With_no_videos_required_the_offer_is_hidden_and_a_reopened_screen_counts_from_the_start()
    {
        using var f = FailedRun(0);
        Assert.False(f.Continue.WatchVideoToLC!.activeSelf);

        using var g = FailedRun(5);
        g.Continue.watch5VideosButtonClick();
        g.FinishVideo(true);
        Assert.Equal("4", g.Continue.videoCounter!.text);
        // Hiding the screen and failing again reopens it with one video already watched, yet the
        // count is back at 5, not 4.
        g.Continue.gameObject.SetActive(false);
        g.Manager.LevelFailed();
        Assert.Equal(5, g.Continue.currentVideoCount);
        Assert.Equal("5", g.Continue.videoCounter!.text);
    }

    [Fact]
    public void A_level_completed_by_videos_stays_completed_after_the_ring_would_have_filled()
    {
        using var f = FailedRun(2);
        var events = f.ReadyAnalytics();
        // Part of the ring goes by before the videos. The later wait is longer than a whole ring,
        // so the check holds whether a leftover ring would go on from here or start again.
        f.Host.Run(4);
        for (int i = 0; i < 2; i++)
        {
            f.Continue.watch5VideosButtonClick();
            f.FinishVideo(true);
        }
        Assert.True(f.Results.LevelCompletedPage!.activeSelf);
        Assert.False(f.Continue.gameObject.activeSelf); // the screen no longer covers NEXT and 2X

        f.Host.Run(PreLevelFail.RingSeconds + 2);
        Assert.True(f.Results.isLevelCompleted);
        Assert.False(f.Results.isLevelFailed);
        Assert.False(f.Results.LevelFailPage!.activeSelf);
        Assert.False(f.Continue.gameObject.activeSelf);
        Assert.DoesNotContain(events, e => e.Name == "level_end");
        Assert.Equal(0, f.Reports(PageType.LF));
    }

    [Theory]
    [InlineData(KeyCode.L, KeyCode.F)]
    [InlineData(KeyCode.F, KeyCode.L)]
    public void Once_a_result_is_up_the_debug_keys_change_nothing(KeyCode first, KeyCode second)
    {
        // A countdown this short would run out during the long wait at the end if a result did not
        // stop it.
        using var f = new LevelRunFixture(missionValue: 3);
        void Press(KeyCode key)
        {
            f.Engine.Input.SetKey(key, true);
            f.Host.Step();
            f.Engine.Input.SetKey(key, false);
            f.Host.Step();
        }
        Press(first);
        // Key L gives its result at once, but key F opens the continue screen first; turning the
        // offer down makes it a failure.
        if (first == KeyCode.F) f.Continue.NothanksButton();
        bool completed = first == KeyCode.L;
        Assert.Equal(completed, f.Results.isLevelCompleted);
        Press(second);
        f.Host.Run(PreLevelFail.RingSeconds + 2); // the countdown's last second would open the screen again
        Assert.Equal(completed, f.Results.isLevelCompleted);
        Assert.Equal(!completed, f.Results.isLevelFailed);
        Assert.False(f.Continue.gameObject.activeSelf);
        // The reward comes once for a win, and not at all when L is pressed after a failure.
        Assert.Equal(completed ? 100 : 0, PrefStore.GetInt("TotalCoins"));
    }

    [Fact]
    public void Key_L_on_the_open_screen_completes_the_level_and_closes_the_screen()
    {
        using var f = FailedRun();
        f.Engine.Input.SetKey(KeyCode.L, true);
        f.Host.Step();
        f.Engine.Input.SetKey(KeyCode.L, false);
        Assert.True(f.Results.isLevelCompleted);
        Assert.False(f.Continue.gameObject.activeSelf);
        f.Host.Run(PreLevelFail.RingSeconds + 1);
        Assert.False(f.Results.isLevelFailed);
    }

    [Fact]
    public void No_thanks_waits_one_second_then_zeroes_the_countdown_before_the_failed_page()
    {
        using var f = FailedRun();
        Assert.False(f.Continue.NoThanks!.activeSelf);
        f.Host.Run(0.9);
        Assert.False(f.Continue.NoThanks!.activeSelf);
        // The checks at 0.9 and then 1.1 seconds lie on either side of the one-second wait.
        f.Host.Run(0.2);
        Assert.True(f.Continue.NoThanks!.activeSelf);
        f.Continue.NothanksButton();
        Assert.Equal(0, f.Mission.missionValue);
        Assert.True(f.Continue.isFillCompleted);
        Assert.False(f.Continue.gameObject.activeSelf);
        Assert.True(f.Results.isLevelFailed);
    }

    [Fact]
    public void The_ring_fills_over_its_time_and_a_full_ring_fails_the_run()
    {
        using var f = FailedRun();
        var ring = f.Continue.img!;
        f.Host.Run(PreLevelFail.RingSeconds / 2);
        Assert.InRange(ring.fillAmount, 0.45f, 0.55f);
        f.Manager.OnPauseButton(); // game time stands still, and so does the ring
        f.Host.Run(5);
        Assert.InRange(ring.fillAmount, 0.45f, 0.55f);
        f.Manager.OnResumeButton();
        // Half a ring before the pause and half after it, plus 0.1 second of slack, fill it; the
        // five paused seconds must add nothing.
        f.Host.Run(PreLevelFail.RingSeconds / 2 + 0.1);
        Assert.True(f.Results.isLevelFailed);
        Assert.True(f.Continue.isFillCompleted);
    }

    [Fact]
    public void The_screen_is_reported_once_per_level_scene_and_every_opening_hides_the_vehicle_until_a_continue()
    {
        using var f = FailedRun();
        Assert.Equal(1, f.Reports(PageType.PreLF));
        Assert.False(f.Player.activeSelf);
        f.Continue.saveButton();
        f.FinishVideo(true);
        Assert.False(f.Continue.gameObject.activeSelf);
        Assert.True(f.Player.activeSelf);

        // A second failure: the vehicle goes too, so it cannot be driven on behind the screen.
        f.Engine.Input.SetKey(KeyCode.F, true);
        f.Host.Step();
        f.Engine.Input.SetKey(KeyCode.F, false);
        f.Host.Step();
        Assert.True(f.Continue.gameObject.activeSelf);
        // Two openings but still one report, while the vehicle is hidden at both.
        Assert.Equal(1, f.Reports(PageType.PreLF));
        Assert.False(f.Player.activeSelf);
        f.Continue.saveButton();
        f.FinishVideo(true);
        Assert.True(f.Player.activeSelf);
    }
}
