namespace Telvoran.Game.Tests;

public class ScreenEffectTests
{
    /// <summary>An engine with one image under a fade, stepped by hand; the alpha after each frame.</summary>
    sealed class Fade : IDisposable
    {
        public readonly GameEngine Engine = new();
        public readonly Image Image;

        public Fade(bool notLoop)
        {
            GameStatics.ResetAll();
            Engine.Frame(0f);
            var go = new GameObject("Faded");
            go.AddComponent<UIRect>();
            Image = go.AddComponent<Image>();
            Image.color = Color.red;
            var fade = go.AddComponent<FadeInOUt>();
            fade.ImageToChangeAlpha = Image;
            fade.notLoop = notLoop;
        }

        public List<float> Alphas(params float[] deltas)
        {
            var seen = new List<float>();
            foreach (var d in deltas)
            {
                Engine.Frame(d);
                seen.Add(Image.color.a);
                Assert.Equal((1f, 1f, 1f), (Image.color.r, Image.color.g, Image.color.b));
            }
            return seen;
        }

        public void Dispose() => GameStatics.ResetAll();
    }

    [Fact]
    public void A_one_time_fade_steps_down_by_the_frame_time_and_keeps_its_last_non_negative_alpha()
    {
        using var f = new Fade(notLoop: true);
        var seen = f.Alphas(0.1f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f);
        Assert.Equal(new[] { 1f, 0.7f, 0.4f, 0.1f, 0.1f, 0.1f, 0.1f }, seen.Select(a => MathF.Round(a, 4)));
    }

    [Fact]
    public void A_one_time_fade_that_starts_on_a_slow_frame_ends_at_once_without_values_between()
    {
        using var f = new Fade(notLoop: true);
        f.Engine.Clock.MaximumDeltaTime = 2f; // the engine's own cap would shorten a frame this slow
        Assert.Equal(new[] { 1f, 1f, 1f }, f.Alphas(1.5f, 1.5f, 0.1f));
    }

    [Fact]
    public void The_looping_fade_goes_out_pauses_a_second_jumps_to_zero_and_comes_back_in()
    {
        using var f = new Fade(notLoop: false);
        var seen = f.Alphas(Enumerable.Repeat(0.25f, 20).ToArray());
        // out: 1, .75, .5, .25, 0 (still >= 0); a second's pause; in from 0; at 1 again, then out
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f, 0f, 0f, 0f, 0f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0f },
            seen.Select(a => MathF.Round(a, 4)));

        using var g = new Fade(notLoop: false);
        var uneven = g.Alphas(Enumerable.Repeat(0.3f, 12).ToArray());
        // The fade-out stops at the last value above 0 (0.1) and only the fade-in sets 0.
        Assert.Equal(new[] { 1f, 0.7f, 0.4f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0f, 0.3f, 0.6f, 0.9f }, uneven.Select(a => MathF.Round(a, 4)));
    }

    [Theory]
    // stored before, the window's mode at start, the mode at once and a second later
    [InlineData(false, true, false, true)] // first launch: off, then on a second later
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, true)] // later launches leave the mode alone
    [InlineData(true, false, false, false)]
    public void The_full_screen_refresh_runs_on_the_first_launch_only(bool launchedBefore, bool atStart, bool atOnce, bool later)
    {
        using var f = new GameFixture();
        if (launchedBefore) PrefStore.SetInt("EnableFullScreen", 1);
        f.Engine.FullScreen = atStart;
        f.Open(GameScenes.StartupIndex);
        Assert.Equal(atOnce, f.Engine.FullScreen);
        f.Host.Run(0.9);
        Assert.Equal(atOnce, f.Engine.FullScreen);
        f.Host.Run(0.2); // the start-up scene has gone by now: the refresh lives on a kept object
        Assert.NotEqual("Startup", f.Scene);
        Assert.Equal(later, f.Engine.FullScreen);
        Assert.Equal(1, PrefStore.GetInt("EnableFullScreen"));
    }

    [Fact]
    public void The_start_up_cover_shows_over_the_loading_overlay_and_takes_itself_away_after_three_seconds()
    {
        using var f = new GameFixture();
        f.Open(GameScenes.StartupIndex);
        var cover = GameObject.Find("Cover");
        Assert.NotNull(cover);
        Assert.True(cover!.activeInHierarchy);
        Assert.Same(GameTextures.Cover, cover.GetComponent<Image>()!.texture);
        f.Host.Run(2.9);
        if (!cover.IsDestroyed) Assert.True(cover.activeSelf);
        f.Host.Run(0.2);
        Assert.True(cover.IsDestroyed || !cover.activeSelf);
    }

    [Fact]
    public void The_level_fade_in_leaves_no_cover_over_the_course_once_it_is_over()
    {
        using var f = new GameFixture();
        f.OpenLevel(0);
        var fade = GameObject.Find("FadeIn");
        Assert.NotNull(fade);
        Assert.True(fade!.activeInHierarchy);
        f.Host.Run(3.1);
        // The fade ends near, not at, 0: left up, its image would be blended over every pixel of every frame.
        Assert.False(fade.activeInHierarchy);
    }
}
