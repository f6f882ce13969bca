/*
 * Runs a hand-built level and checks what the countdown, continue screen, results, pause page and
 * debug keys do to it. Each test makes its own LevelRunFixture, which resets the shared statics,
 * starts the run and stops about half a second short of the next countdown step, so Tick(n)
 * crosses n steps. The tests then press keys, move the car or call the manager directly, and read
 * the outcome from the labels, the active flags of the screens, the statics and the log. Disposing
 * the fixture resets the statics again, so nothing carries over to the next test.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class LevelRunTests
{
    /// <summary>
    /// Walks through 10, 9, 6 and 1, checking colour, pulse and beep on both sides of the change to
    /// red. The continue screen belongs to 1, not to 0.
    /// </summary>
    [Fact]
    public void A_countdown_from_10_turns_red_with_beeps_at_6_and_freezes_at_1_on_the_continue_screen()
    {
        using var f = new LevelRunFixture(missionValue: 10);
        var pulse = f.Manager.timeText!.GetComponent<PingPong>()!;
        f.Tick();
        Assert.Equal(9, f.Countdown);
        Assert.Equal(Color.yellow, f.Manager.timeText!.color);
        Assert.False(pulse.enabled);
        f.Tick(3);
        Assert.Equal(6, f.Countdown);
        Assert.Equal(Color.red, f.Manager.timeText!.color);
        Assert.True(pulse.enabled);
        Assert.True(f.SourceOf("warningbeep").isPlaying);
        Assert.False(f.Continue.gameObject.activeSelf);
        f.Tick(5);
        Assert.Equal(1, f.Countdown);
        Assert.True(f.Continue.gameObject.activeSelf);
        Assert.True(f.Manager.isTimeAboutToOver);
        Assert.False(f.Manager.isGameStarted);
        // Four more seconds show that the countdown has stopped; a single reading of 1 could also
        // be a step on its way down.
        f.Tick(4);
        Assert.Equal(1, f.Countdown);
    }

    /// <summary>
    /// Starting at the warning value, the first number drawn is 5, so red and the beep must not
    /// depend on the countdown passing through 6.
    /// </summary>
    [Fact]
    public void A_countdown_from_6_is_red_and_beeping_from_the_first_tick()
    {
        using var f = new LevelRunFixture(missionValue: 6);
        f.Tick();
        Assert.Equal(5, f.Countdown);
        Assert.Equal(Color.red, f.Manager.timeText!.color);
        Assert.True(f.SourceOf("warningbeep").isPlaying);
    }

    [Fact]
    public void A_rewarded_continue_gives_200_seconds_and_the_next_tick_shows_199_in_yellow()
    {
        using var f = new LevelRunFixture(missionValue: 3);
        f.Tick(2);
        Assert.Equal(1, f.Countdown);
        // The car is switched off by hand so that finding it active afterwards proves the continue
        // brought it back.
        f.Player.SetActive(false);
        f.Manager.OnContinueVideoResult(true);
        // The granted time is not drawn at once: the label keeps 1 until the next step, which
        // takes one from 200 and shows 199.
        Assert.Equal(1, f.Countdown);
        Assert.False(f.Continue.gameObject.activeSelf);
        Assert.True(f.Continue.isFillCompleted);
        Assert.True(f.Player.activeSelf);
        f.Tick();
        Assert.Equal(199, f.Countdown);
        Assert.Equal(Color.yellow, f.Manager.timeText!.color);
        Assert.False(f.Manager.timeText!.GetComponent<PingPong>()!.enabled);
    }

    [Fact]
    public void A_declined_continue_video_leaves_the_screen_open()
    {
        // From 2, one step reaches 1 and opens the continue screen, so the refusal arrives while
        // it is showing.
        using var f = new LevelRunFixture(missionValue: 2);
        f.Tick();
        f.Manager.OnContinueVideoResult(false);
        Assert.True(f.Continue.gameObject.activeSelf);
        Assert.Equal(1, f.Countdown);
    }

    /// <summary>
    /// The same call has two outcomes. With the car alive it fails the level; once PlayerCarAlive
    /// is false it shows the loading object and marks the exit as coming from the game over.
    /// </summary>
    [Fact]
    public void Giving_up_while_alive_fails_the_level_and_giving_up_after_the_result_leaves_for_the_menu()
    {
        using var f = new LevelRunFixture();
        Assert.True(M_GameManager.PlayerCarAlive);
        // Pausing first sets the time scale to 0, so the later check for 1 shows that giving up
        // also releases the pause.
        f.Manager.OnPauseButton();
        f.Manager.EscapeToLevelFailOrCarSelection();
        Assert.Contains("escape 0", f.Log);
        Assert.True(f.Results.LevelFailPage!.activeSelf);
        Assert.False(f.Manager.PausePage!.activeSelf);
        Assert.Equal(1, Time.timeScale);
        Assert.False(M_GameManager.PlayerCarAlive);

        f.Manager.EscapeToLevelFailOrCarSelection();
        Assert.True(GameEnum.fromGameOver);
        Assert.True(f.Manager.fakeLoadingObj!.activeSelf);
    }

    [Fact]
    public void Giving_up_during_the_finish_delay_lets_the_finish_complete_the_run()
    {
        using var f = new LevelRunFixture();
        var events = f.ReadyAnalytics();
        // The zone lies 80 units ahead of the start point, so the car cannot touch it before
        // DriveTo puts it there and steps the physics.
        var finish = f.Zone(componentType.None, new Vector3(0, 50, 80));
        f.DriveTo(finish.transform.position);
        f.Manager.OnPauseButton();
        f.Manager.EscapeToLevelFailOrCarSelection();
        Assert.False(f.Manager.PausePage!.activeSelf);
        Assert.Equal(1, Time.timeScale);
        Assert.False(f.Results.isLevelFailed);
        // The finish completes only after a delay in game time, so 3.6 seconds are run to outlast
        // it; this needs the time scale back at 1.
        f.Host.Run(3.6);
        Assert.True(f.Results.isLevelCompleted);
        Assert.False(f.Results.isLevelFailed);
        Assert.False(f.Results.LevelFailPage!.activeSelf);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
        // Comparing the whole list also rules out a second event, such as one for a failed level.
        Assert.Equal(new[] { "level_up" }, events.Select(e => e.Name));
    }

    [Fact]
    public void Keys_L_and_F_complete_and_fail_the_level_at_any_time()
    {
        using var f = new LevelRunFixture();
        f.Engine.Input.SetKey(KeyCode.F, true);
        f.Host.Step();
        // F is released before L is pressed, so the second half tests L alone, with the continue
        // screen still open.
        f.Engine.Input.SetKey(KeyCode.F, false);
        Assert.True(f.Continue.gameObject.activeSelf);
        f.Engine.Input.SetKey(KeyCode.L, true);
        f.Host.Step();
        Assert.True(f.Results.isLevelCompleted);
        Assert.Equal(100, PrefStore.GetInt("TotalCoins"));
    }

    /// <summary>
    /// Both keys are tried from a time scale of 0. L must end in a completed level and F in the
    /// continue screen, each with the pause page gone and time running.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.L)]
    [InlineData(KeyCode.F)]
    public void A_debug_key_pressed_while_paused_closes_the_pause_page_so_the_next_screen_runs(KeyCode key)
    {
        using var f = new LevelRunFixture();
        f.Manager.OnPauseButton();
        f.Engine.Input.SetKey(key, true);
        f.Host.Step();
        f.Engine.Input.SetKey(key, false);
        Assert.False(f.Manager.PausePage!.activeSelf);
        Assert.Equal(1, Time.timeScale);
        Assert.True(key == KeyCode.L ? f.Results.isLevelCompleted : f.Continue.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void The_siren_button_shows_on_levels_2_5_and_8(int level, bool shown)
    {
        // The fixture stores the level before it activates the manager, so the siren choice is
        // already made when the constructor returns.
        using var f = new LevelRunFixture(level: level);
        Assert.Equal(shown, f.Manager.sirenButton!.activeSelf);
    }

    [Fact]
    public void Pause_halts_the_countdown_and_resume_restores_it()
    {
        using var f = new LevelRunFixture(missionValue: 30);
        f.Manager.OnPauseButton();
        Assert.Equal(0, Time.timeScale);
        Assert.True(f.Manager.PausePage!.activeSelf);
        // These seconds pass for the host but not for the game. After resuming, one step from 30
        // gives 29, so the pause cost no time.
        f.Tick(5);
        Assert.Equal("", f.Manager.timeText!.text);
        f.Manager.OnResumeButton();
        Assert.Equal(1, Time.timeScale);
        f.Tick();
        Assert.Equal(29, f.Countdown);
    }

    [Fact]
    public void Fog_toggles_off_first_then_on_and_colours_the_label()
    {
        using var f = new LevelRunFixture();
        var label = new GameObject("fog").AddComponent<Text>();
        // Fog is a static setting, so it is set here to give the first toggle a known start: on
        // becomes off with a red label, then on again with green.
        RenderSettings.fog = true;
        f.Manager.enableFog(label);
        Assert.False(RenderSettings.fog);
        Assert.Equal(Color.red, label.color);
        f.Manager.enableFog(label);
        Assert.True(RenderSettings.fog);
        Assert.Equal(Color.green, label.color);
    }

    [Fact]
    public void Added_time_and_the_quality_watch_switch()
    {
        using var f = new LevelRunFixture(missionValue: 40);
        M_GameManager.addTimerInGame(15);
        // No step has run yet, so the sum 40 + 15 = 55 is read from the mission itself and not
        // from the label.
        Assert.Equal(55, f.Mission.missionValue);
        PrefStore.SetInt("QualityNew", 2);
        f.Manager.startCheckingDelay();
        Assert.True(HUDFPS.startCheckingQualityNow);
        PrefStore.SetInt("QualityNew", 0);
        // The second call must clear the flag the first one set, so the switch follows the stored
        // quality in both directions.
        f.Manager.startCheckingDelay();
        Assert.False(HUDFPS.startCheckingQualityNow);
    }
}
