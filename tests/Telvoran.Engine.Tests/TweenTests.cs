/*
 * Tests iTween and its easing curves by running objects through simulated time and reading their
 * transforms at chosen moments. Engine() comes before the iTween calls, which are static and work
 * on the current engine; host.Run then moves the tweens forward. Where a value is read part-way
 * through a tween the easing is linear, so it can be worked out by hand. Curves and parameter
 * parsing are also tested directly, through Easing.Evaluate and TweenArgs.Parse.
 */
namespace Telvoran.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Creating the engine also makes it the current one, so a test may ignore it and keep only the
    /// host. The run times used below are whole multiples of 0.05.
    /// </summary>
    static (GameEngine, HeadlessHost) Engine() { var e = new GameEngine(); return (e, new HeadlessHost(e, 0.05f)); }

    [Fact]
    public void ScaleBy_ping_pong_grows_and_shrinks_back_endlessly()
    {
        var (_, host) = Engine();
        var text = new GameObject("timeText");
        iTween.ScaleBy(text, iTween.Hash("x", 2f, "y", 2f, "time", 1f, "loopType", iTween.LoopType.pingPong,
            "islocal", true, "easeType", iTween.EaseType.linear));

        var seen = new List<float>();
        // Samples at 0.5, 1, 1.5, 2 and 2.5 seconds: half-way up, the top, half-way down, back at
        // rest, then up again. Z is not named in the call and keeps its scale.
        for (int i = 0; i < 5; i++) { host.Run(0.5); seen.Add(text.transform.localScale.X); }

        Assert.Equal([1.5f, 2f, 1.5f, 1f, 1.5f], seen.Select(v => MathF.Round(v, 3)).ToArray());
        Assert.Equal(text.transform.localScale.X, text.transform.localScale.Y);
        Assert.Equal(1f, text.transform.localScale.Z);
        Assert.Equal(1, iTween.Count(text));
    }

    [Fact]
    public void MoveFrom_jumps_to_the_start_at_once_waits_out_the_delay_and_lands_exactly()
    {
        var (_, host) = Engine();
        var popUp = new GameObject("PopUp");
        popUp.transform.localPosition = new Vector3(0, -42, 0);
        iTween.MoveFrom(popUp, iTween.Hash("y", 1000, "time", 0.5f, "delay", 0.5f, "islocal", true, "easeType", "linear"));

        Assert.Equal(new Vector3(0, 1000, 0), popUp.transform.localPosition);
        host.Run(0.5);
        Assert.Equal(1000f, popUp.transform.localPosition.Y, 3);
        host.Run(0.25);
        // A quarter second after the delay is half of the tween: (1000 - 42) / 2 = 479. The next
        // run goes 0.25 s past the end, and the landing is compared without tolerance.
        Assert.Equal(479f, popUp.transform.localPosition.Y, 2);
        host.Run(0.5);
        Assert.Equal(new Vector3(0, -42, 0), popUp.transform.localPosition);
        Assert.Equal(0, iTween.Count(popUp));
    }

    [Fact]
    public void Stop_leaves_the_object_where_it_stands_and_destruction_ends_its_tweens()
    {
        var (_, host) = Engine();
        var a = new GameObject("a");
        iTween.MoveTo(a, iTween.Hash("x", 10, "time", 1f, "easeType", "linear"));
        host.Run(0.5);
        iTween.Stop(a);
        host.Run(1);
        Assert.Equal(5f, a.transform.position.X, 3);
        Assert.Equal(0, iTween.Count(a));

        var b = new GameObject("b");
        // A looping tween never finishes by itself, so a count of zero must come from the
        // destruction.
        iTween.ScaleBy(b, iTween.Hash("x", 3, "loopType", "loop"));
        GameObject.Destroy(b);
        host.Step(3);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void Time_scale_zero_halts_tweens_unless_they_ignore_it()
    {
        var (engine, host) = Engine();
        var paused = new GameObject("paused");
        var menu = new GameObject("menu");
        Time.timeScale = 0;
        // The jump to the start scale happens inside the call, so it shows even while time stands
        // still; only the growth back waits for the time scale.
        iTween.ScaleFrom(paused, iTween.Hash("x", 0, "y", 0, "time", 0.5f));
        iTween.ScaleFrom(menu, iTween.Hash("x", 0, "y", 0, "time", 0.5f, "ignoretimescale", true));
        host.Run(1);

        Assert.Equal(new Vector3(0, 0, 1), paused.transform.localScale);
        Assert.Equal(Vector3.One, menu.transform.localScale);
        Time.timeScale = 1;
        host.Run(1);
        Assert.Equal(Vector3.One, paused.transform.localScale);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Restarting_a_tween_mid_way_starts_from_where_the_old_one_was_headed()
    {
        var (_, host) = Engine();
        var close = new GameObject("CloseBtn");
        var growth = iTween.Hash("x", 0, "y", 0, "time", 0.5f, "delay", 0.1f, "easeType", iTween.EaseType.spring);
        iTween.ScaleFrom(close, growth);
        host.Run(0.3);
        // The second call must aim for the old tween's target of 1. Taking the half-grown size as
        // the target would leave the button too small for good.
        iTween.ScaleFrom(close, growth); // the sharing pop-up opened again before the button finished growing
        host.Run(1);
        Assert.Equal(Vector3.One, close.transform.localScale);
        Assert.Equal(0, iTween.Count(close));

        var pulse = new GameObject("pulse");
        var args = iTween.Hash("x", 1.1f, "y", 1.1f, "time", 0.2f, "loopType", 2);
        iTween.ScaleBy(pulse, args);
        host.Run(0.15);
        // After 0.15 s the scale is already close to 1.1, and multiplying that by 1.1 again would
        // reach about 1.2. The count of 1 shows that the new tween replaced the old one.
        iTween.ScaleBy(pulse, args);     // enabled again: the pulse starts from the rest size, never compounds
        host.Run(0.2);
        Assert.Equal(1.1f, pulse.transform.localScale.X, 3);
        Assert.Equal(1, iTween.Count(pulse));
    }

    [Fact]
    public void Hidden_objects_pause_their_tweens()
    {
        var (_, host) = Engine();
        var go = new GameObject("go");
        iTween.MoveTo(go, iTween.Hash("x", 10, "time", 1f, "easeType", "linear"));
        host.Run(0.5);
        go.SetActive(false);
        // Two seconds would be enough to finish the tween if its clock kept running while the
        // object is inactive.
        host.Run(2);
        go.SetActive(true);
        Assert.Equal(5f, go.transform.position.X, 3);
        host.Run(0.5);
        Assert.Equal(10f, go.transform.position.X, 3);
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<iTween.EaseType> Eases => new(Enum.GetValues<iTween.EaseType>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_the_target(iTween.EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just before the end the curve must already be near 1, so that the exact 1 at the end is
        // not reached by a visible jump.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);

        var (_, host) = Engine();
        var go = new GameObject("go");
        go.transform.localScale = new Vector3(2, 2, 2);
        iTween.ScaleTo(go, iTween.Hash("x", 7, "time", 0.3f, "easeType", ease));
        host.Run(0.35);
        Assert.Equal(7f, go.transform.localScale.X);
    }

    /// <summary>
    /// Worked values: easeInQuad is 0.5² = 0.25 and easeOutQuad 1 - 0.5² = 0.75; easeOutSine at a
    /// third is sin 30° = 0.5; easeOutBounce first touches the target at 1 / 2.75, where 7.5625 *
    /// t² = 1.
    /// </summary>
    [Theory]
    [InlineData(iTween.EaseType.linear, 0.25f, 0.25f)]
    [InlineData(iTween.EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(iTween.EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(iTween.EaseType.easeInOutCubic, 0.5f, 0.5f)]
    [InlineData(iTween.EaseType.easeOutSine, 1f / 3, 0.5f)]
    [InlineData(iTween.EaseType.easeOutBounce, 1f / 2.75f, 1f)]
    public void Eases_follow_their_curves(iTween.EaseType ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    /// <summary>
    /// Eased values may leave the range 0 to 1, so code that uses them must not clamp or assume it.
    /// </summary>
    [Fact]
    public void Back_and_spring_overshoot_before_settling()
    {
        Assert.True(Easing.Evaluate(iTween.EaseType.easeOutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(iTween.EaseType.easeInBack, 0.2f) < 0f);
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(iTween.EaseType.spring, i / 100f) > 1f);
    }

    /// <summary>
    /// Columns are the pairs, then the expected ease, loop, time, local flag and number of
    /// warnings. Names match in any letter case, and what is missing or unreadable becomes
    /// easeOutExpo, none and 1 second. A negative time becomes 0 instead, and a last name without a
    /// value costs one warning.
    /// </summary>
    public static TheoryData<object[], iTween.EaseType, iTween.LoopType, float, bool, int> Parameters => new()
    {
        { ["easeType", "easeOutBack", "loopType", 2, "time", 0.4], iTween.EaseType.easeOutBack, iTween.LoopType.pingPong, 0.4f, false, 0 },
        { ["easetype", iTween.EaseType.spring, "looptype", "loop", "isLocal", true], iTween.EaseType.spring, iTween.LoopType.loop, 1f, true, 0 },
        { ["easeType", "wobbly", "loopType", 7, "time", "abc"], iTween.EaseType.easeOutExpo, iTween.LoopType.none, 1f, false, 3 },
        { ["time", -2f, "tiem", 3f], iTween.EaseType.easeOutExpo, iTween.LoopType.none, 0f, false, 2 },
        { ["time", 0.5f, "delay"], iTween.EaseType.easeOutExpo, iTween.LoopType.none, 0.5f, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Named_parameters_accept_enums_names_and_numbers_and_bad_ones_fall_back_with_a_warning(
        object[] pairs, iTween.EaseType ease, iTween.LoopType loop, float time, bool isLocal, int warnings)
    {
        var seen = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) seen.Add(line); }
        GameLog.LineWritten += Listen;
        try
        {
            // Hash and Parse both run while the listener is attached, so warnings from either are
            // counted.
            var a = TweenArgs.Parse(iTween.Hash(pairs), "test", "position");
            Assert.Equal((ease, loop, time, isLocal), (a.Ease, a.Loop, a.Time, a.IsLocal));
        }
        finally { GameLog.LineWritten -= Listen; }
        Assert.Equal(warnings, seen.Count);
    }

    [Fact]
    public void A_missing_target_is_a_warning_not_a_crash()
    {
        Engine();
        var gone = new GameObject("gone");
        GameObject.Destroy(gone);
        // A step runs between Destroy and the tween call, so the target is gone by then and not
        // merely marked.
        new HeadlessHost(GameEngine.Current!).Step();
        iTween.MoveFrom(gone, iTween.Hash("y", 5));
        iTween.ScaleBy(null!, iTween.Hash("x", 2));
        Assert.Equal(0, GameEngine.Current!.Tweens.Count);
    }
}
