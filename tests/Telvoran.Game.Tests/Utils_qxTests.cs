/*
 * Pins down the exact results of the Utils_qx helpers, odd ones included, so that a change in
 * behaviour shows up. Most tests are pure calls with tables of inputs and results: angles, text,
 * follow steps and small conversions. The last few need a GameEngine made first, because they go
 * through engine-wide state such as the clock, random numbers, scene objects or the label list.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class Utils_qxTests
{
    /// <summary>
    /// The smallest concrete Renderer: it has no size and only serves to show whether enabled was
    /// switched.
    /// </summary>
    sealed class TestRenderer : Renderer
    {
        public override Bounds bounds => new(transform.position, Vector3.Zero);
    }

    /// <summary>
    /// At most one turn is added or taken away: 540 becomes 180, but -600 only reaches -240. Both
    /// 180 and -180 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(-600f, -240f)]
    public void Angle180_wraps_once(float angle, float expected) => Assert.Equal(expected, Utils_qx.Angle180(angle));

    /// <summary>
    /// The ending depends on the whole number and not on its last digit, hence 21th and 22th.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    [InlineData(22, "22th")]
    [InlineData(-1, "-1th")]
    public void NbToPos_gives_st_nd_rd_up_to_three_and_th_for_everything_else(int nb, string expected)
        => Assert.Equal(expected, Utils_qx.NbToPos(nb));

    [Fact]
    public void ToStringFast_matches_plain_formatting_inside_and_outside_its_table()
    {
        // Runs a little past both ends of the table, so an index error at either border would
        // show.
        for (int i = -5; i <= 305; i++)
            Assert.Equal(i.ToString(), Utils_qx.toStringFast(i));
        // Negating int.MinValue overflows, so code that handles the sign by itself would go wrong
        // here.
        Assert.Equal(int.MinValue.ToString(), Utils_qx.toStringFast(int.MinValue));
        // The same object comes back twice, which shows that 300 is served from stored strings and
        // not formatted anew.
        Assert.Same(Utils_qx.toStringFast(300), Utils_qx.toStringFast(300));
    }

    /// <summary>
    /// Only A to Z and a to z count as letters. Accented letters, digits and spaces each become one
    /// dash, so the length stays the same.
    /// </summary>
    [Theory]
    [InlineData("Ab 1", "ab--")]
    [InlineData("ZzAa", "zzaa")]
    [InlineData("Été", "-t-")]
    [InlineData("", "")]
    public void ToLowerStringFast_lowers_letters_and_turns_everything_else_into_dashes(string input, string expected)
        => Assert.Equal(expected, Utils_qx.ToLowerStringFast(input));

    [Fact]
    public void The_lookup_tables_map_letters_both_ways_and_everything_else_to_dash()
    {
        // Fills the two static tables; it has to run before they are read below.
        Utils_qx.InitlookUp();
        string lower = Utils_qx._lookupStringL!, upper = Utils_qx._lookupStringU!;
        Assert.Equal(128, lower.Length);
        Assert.Equal(128, upper.Length);
        // The characters @, [, ` and { sit directly before and after the two letter ranges in
        // ASCII, so a bound that is off by one would show.
        Assert.Equal("abcxyz-----", string.Concat("AbcXyZ@[`{ ".Select(c => lower[c])));
        Assert.Equal("ABCXYZ-----", string.Concat("AbcXyZ@[`{ ".Select(c => upper[c])));
        // Unlike the tables, these two leave anything that is not a letter unchanged.
        Assert.Equal("a@[`{z", string.Concat("A@[`{Z".Select(Utils_qx.ToLowerFastIf)));
        Assert.Equal("A@[`{Z", string.Concat("a@[`{z".Select(Utils_qx.ToUpperFastIf)));
    }

    /// <summary>
    /// Returns the new value, not a step. A move across zero stops there first: from 0.5 towards -2
    /// it gives -0.0001, and from -0.5 towards 2 it gives 0. Zero counts as positive when the
    /// target is negative, so the small negative value is what lets the next call go on downwards.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -2f, 1f, -0.0001f)]
    [InlineData(0f, -2f, 1f, -0.0001f)]
    [InlineData(-0.5f, 2f, 1f, 0f)]
    [InlineData(-0.5f, 0f, 1f, 0f)]
    [InlineData(1f, 1.5f, 1f, 1.5f)]
    [InlineData(3f, 1f, 1.5f, 1.5f)]
    [InlineData(-3f, -1f, 1.5f, -1.5f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void SmoothFollow_crosses_zero_first_and_never_overshoots(float current, float target, float increase, float expected)
        => Assert.Equal(expected, Utils_qx.SmoothFollow(current, target, increase));

    /// <summary>
    /// Returns the step to add, not the new value. From 0 to 10 at inverse speed 2 the step is (10
    /// - 0) / 2 = 5, then the caps apply. From 1 to -9 the magnitudes differ by 8, which at 0.5
    /// gives 16, more than the distance of 10, so the step is cut to -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 2f, 100f, 100f, 5f)]    // magnitude gap over inverse speed
    [InlineData(0f, 10f, 2f, 3f, 100f, 3f)]      // forward cap
    [InlineData(10f, 0f, 2f, 100f, 1f, -1f)]     // backward cap
    [InlineData(9f, 10f, 0.5f, 100f, 100f, 1f)]  // would pass the target: lands on it
    [InlineData(1f, -9f, 0.5f, 100f, 100f, -10f)]
    [InlineData(-1f, 1f, 1f, 5f, 5f, 0f)]        // same magnitude: no step although the values differ
    [InlineData(4f, 4f, 1f, 5f, 5f, 0f)]
    public void LerpFollowStep_steps_by_the_difference_of_magnitudes_within_its_caps(
        float current, float target, float inverseSpeed, float fwd, float back, float expected)
        => Assert.Equal(expected, Utils_qx.LerpFollowStep(current, target, inverseSpeed, fwd, back), 5);

    /// <summary>
    /// Also returns a step. From 1 to 3 the gap of 2 is capped to 0.5 by maxSpeed. From -1 to 2 the
    /// signs differ, so maxChange alone sets 0.5, while from -0.1 to 0.05 only 0.15 is left to go.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f, 0.5f, 9f, 0.5f)]       // same sign: capped by maxSpeed
    [InlineData(1f, 1.2f, 1f, 0.5f, 9f, 0.2f)]     // same sign, small gap
    [InlineData(2f, 0f, 1f, 0.5f, 9f, -0.5f)]      // a zero target counts as the same sign
    [InlineData(-1f, 2f, 1f, 5f, 0.5f, 0.5f)]      // sign change: always the change limit
    [InlineData(-0.1f, 0.05f, 1f, 5f, 1f, 0.15f)]  // ...but never past the target
    [InlineData(3f, 3f, 1f, 5f, 1f, 0f)]
    public void LerpFollowStepChangeSign_uses_its_own_limit_across_zero(
        float current, float target, float inverseSpeed, float maxSpeed, float maxChange, float expected)
        => Assert.Equal(expected, Utils_qx.LerpFollowStepChangeSign(current, target, inverseSpeed, maxSpeed, maxChange), 5);

    [Fact]
    public void Divided_steps_stop_inside_the_dead_band_and_angles_take_the_short_way()
    {
        Assert.Equal(5f, Utils_qx.DividedFollowStep(0f, 10f, 2f));
        // A gap of 0.0009 gives no step at all, so a follower comes to rest instead of creeping
        // on.
        Assert.Equal(0f, Utils_qx.DividedFollowStep(1f, 1.0009f, 2f));
        // From 350 to 10 the short way is 20 degrees up through zero, and half of that is 10.
        Assert.Equal(10f, Utils_qx.DividedFollowAngleStep(350f, 10f, 2f), 4);
        Assert.Equal(-10f, Utils_qx.DividedFollowAngleStep(10f, 350f, 2f), 4);
        Assert.Equal(0f, Utils_qx.DividedFollowAngleStep(0f, 360f, 2f));
        // A gap of 20 degrees in a range of 40 gives 0.5, while a gap of 180 gives 0.
        Assert.Equal(0.5f, Utils_qx.AngleTarget01(350f, 10f, 40f), 4);
        Assert.Equal(0f, Utils_qx.AngleTarget01(0f, 180f, 40f));
        // Gives the new position, with the dead band applied to each component: x goes halfway to
        // 5, y stays at 2 because its gap is only 0.0005.
        Assert.Equal(new Vector3(5f, 2f, 0f), Utils_qx.SmoothVector(new Vector3(0f, 2f, 0f), new Vector3(10f, 2.0005f, 0f), 2f));
    }

    [Fact]
    public void NormalizeAngle_moves_each_component_by_one_turn_the_short_or_the_long_way()
    {
        var pos = new Vector3(0f, 10f, 350f);
        // Each target component is shifted to lie the short way from pos: 350 seen from 0 becomes
        // -10, and 10 seen from 350 becomes 370.
        Assert.Equal(new Vector3(-10f, 10f, 370f), Utils_qx.normalizeAngle(pos, new Vector3(350f, 10f, 10f), shortAngle: true));
        // The long way from 0 to 10 is down from 370. From 350 to 100 is already more than half a
        // turn, so 100 stays, and equal angles stay too.
        Assert.Equal(new Vector3(370f, 10f, 100f), Utils_qx.normalizeAngle(pos, new Vector3(10f, 10f, 100f), shortAngle: false));
    }

    [Fact]
    public void Small_conversions()
    {
        // Adds the distances along x and z, 3 + 4 = 7, where a straight line would give 5. Height
        // is ignored.
        Assert.Equal(7f, Utils_qx.DistanceFast(new Vector3(0, 5, 0), new Vector3(3, -7, 4)));
        Assert.Equal(new Vector2(1, 3), Utils_qx.V3ToV2(new Vector3(1, 2, 3)));
        // The arguments are value, centre and reach, and both borders count as inside.
        Assert.True(Utils_qx.IsInRange(1f, 2f, 1f));
        Assert.True(Utils_qx.IsInRange(3f, 2f, 1f));
        Assert.False(Utils_qx.IsInRange(3.01f, 2f, 1f));
        Assert.True(Utils_qx.IntToBool(-2));
        Assert.False(Utils_qx.IntToBool(0));
        Assert.Equal(1, Utils_qx.BoolToInt(true));
        Assert.Equal(0, Utils_qx.BoolToInt(false));
    }

    [Fact]
    public void Both_escapes_replace_the_five_xml_characters_once()
    {
        // The text already holds an escaped ampersand, which must be escaped again. The ampersands
        // brought in by the other replacements must not be.
        const string raw = "Tom & \"Jerry's\" <b>&amp;";
        const string escaped = "Tom &amp; &quot;Jerry&apos;s&quot; &lt;b&gt;&amp;amp;";
        Assert.Equal(escaped, Utils_qx.goodEscapeString(raw));
        Assert.Equal(escaped, Utils_qx.getEscapedString(raw));
        Assert.Equal("plain", Utils_qx.goodEscapeString("plain"));
    }

    [Fact]
    public void Log_lines_carry_the_scaled_seconds_since_start()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.25f);
        // Two frames of 0.25 s make the 0.5 seen in the stamps.
        host.Step(2);
        Time.timeScale = 0f;
        host.Step(4); // a halted clock does not advance the stamp
        var lines = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Normal) lines.Add(text); };
        // The event is static, so the finally block must take the listener off again or it would
        // go on collecting other tests' lines.
        GameLog.LineWritten += listen;
        try
        {
            Utils_qx.Log("hello");
            Utils_qx.Log(2.5f);
            Utils_qx.Log(true);
        }
        finally { GameLog.LineWritten -= listen; }
        Assert.Equal(new[] { "0.5 : hello", "0.5 : 2.5", "0.5 : True" }, lines);
    }

    [Fact]
    public void Randoms_stay_in_range_and_reach_every_outcome()
    {
        _ = new GameEngine();
        var seen = new HashSet<int>();
        var signs = new HashSet<int>();
        var bools = new HashSet<bool>();
        // With even odds, the chance that 400 draws miss one of five values is about 1 in 10^38,
        // so the checks for every outcome do not fail by luck.
        for (int i = 0; i < 400; i++)
        {
            int n = Utils_qx.nbRandom(5);
            Assert.InRange(n, 0, 4);
            seen.Add(n);
            signs.Add(Utils_qx.nbRandomSens());
            bools.Add(Utils_qx.nbRandomIf());
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(new[] { -1, 1 }, signs.Order().ToArray());
        Assert.Equal(2, bools.Count);
        Assert.Equal(0, Utils_qx.nbRandom(1));
        // An upper bound of zero must give 0 and not throw.
        Assert.Equal(0, Utils_qx.nbRandom(0));
    }

    [Fact]
    public void Renderer_switches_touch_only_their_own_level_and_skip_children_without_a_renderer()
    {
        _ = new GameEngine();
        // The tree is root with children a and bare, a1 under a, b1 under bare, and deep under b1.
        // Only bare has no renderer.
        var root = new GameObject("root");
        var rootRenderer = root.AddComponent<TestRenderer>();
        var a = new GameObject("a", root.transform);
        var aRenderer = a.AddComponent<TestRenderer>();
        var a1Renderer = new GameObject("a1", a.transform).AddComponent<TestRenderer>();
        var bare = new GameObject("bare", root.transform);
        var b1Renderer = new GameObject("b1", bare.transform).AddComponent<TestRenderer>();
        var deepRenderer = new GameObject("deep", b1Renderer.transform).AddComponent<TestRenderer>();

        // Switches the direct children of root and neither root itself nor anything deeper, so
        // only a goes off.
        Utils_qx.rendererEnable(root, false);
        Assert.Equal(new[] { true, false, true, true, true },
            new[] { rootRenderer.enabled, aRenderer.enabled, a1Renderer.enabled, b1Renderer.enabled, deepRenderer.enabled });

        Utils_qx.rendererEnable(root, true);
        // Switches the grandchildren a1 and b1. b1 must be reached although its parent has no
        // renderer, and deep stays on.
        Utils_qx.rendererLevel2Enable(root, false);
        Assert.Equal(new[] { true, true, false, false, true },
            new[] { rootRenderer.enabled, aRenderer.enabled, a1Renderer.enabled, b1Renderer.enabled, deepRenderer.enabled });
    }

    [Fact]
    public void DrawOutline_draws_eight_outline_copies_then_the_text_and_lowFps_only_the_text()
    {
        var engine = new GameEngine();
        var position = new Rect(100, 50, 200, 30);
        var inner = Color.white;
        var outer = Color.black;

        Utils_qx.drawOutline("Score", "1st", position, inner, outer, 3, lowFps: false);

        var labels = engine.UI.Labels;
        Assert.Equal(9, labels.Count);
        // Eight copies go round the text, the diagonal ones 1 pixel off and the straight ones 3.
        // The text comes last, so it is drawn on top of them.
        var offsets = labels.Select(l => (l.Position.x - position.x, l.Position.y - position.y)).ToArray();
        Assert.Equal(new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f), (-3f, 0f), (3f, 0f), (0f, -3f), (0f, 3f), (0f, 0f) }, offsets);
        Assert.All(labels.Take(8), l => Assert.Equal(outer, l.Color));
        Assert.Equal(inner, labels[8].Color);
        Assert.All(labels, l => Assert.Equal("1st", l.Text));
        Assert.All(labels, l => Assert.Equal(position.width, l.Position.width));
        // The shared style is left holding the inner colour after the call.
        Assert.Equal(inner, GUI.skin.GetStyle("Score").normal.textColor);

        // A frame step empties the label list, so the check below sees only what the second call
        // drew.
        new HeadlessHost(engine).Step();
        Utils_qx.drawOutline("Score", "2nd", position, Color.red, outer, 3, lowFps: true);
        var only = Assert.Single(engine.UI.Labels);
        Assert.Equal((position, Color.red), (only.Position, only.Color));
    }
}
