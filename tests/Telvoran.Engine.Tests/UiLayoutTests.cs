/*
 * Pins down how a UIRect turns anchors, pivot, offset, size and scale into a rectangle, first on
 * the canvas and then on the screen. Canvas rectangles count y downwards from the top-left corner,
 * while offsets count y upwards, so a positive y offset makes the expected y smaller. Expected
 * values are arrays of x, y, width and height, compared by AssertRect, and they assume a 1280x720
 * canvas unless a test sets another screen size.
 */
namespace Telvoran.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Two rows worked through: an offset of (100, 50) moves the centre to (740, 310), so a 200x100
    /// box starts at (640, 260). With the pivot at (0, 0) the box's bottom-left corner sits on the
    /// canvas centre and the box grows right and up, from y 360 to 260.
    /// </summary>
    public static TheoryData<string, Action<UIRect>, float[]> Layouts => new()
    {
        { "centred", r => r.Centered(200, 100), [540, 310, 200, 100] },
        { "offset, y up", r => r.Centered(200, 100, 100, 50), [640, 260, 200, 100] },
        { "top-left corner", r => r.Anchored(new Vector2(0, 1), 100, 40, 10, -10), [10, 10, 100, 40] },
        { "bottom-right corner", r => r.Anchored(new Vector2(1, 0), 100, 50), [1180, 670, 100, 50] },
        { "stretched with margins", r => r.Stretch(left: 10, top: 20, right: 30, bottom: 40), [10, 20, 1240, 660] },
        { "stretched across, fixed height", r => { r.anchorMin = new(0, 0.5f); r.anchorMax = new(1, 0.5f); r.sizeDelta = new(-100, 80); }, [50, 320, 1180, 80] },
        { "pivot off centre", r => { r.pivot = new(0, 0); r.sizeDelta = new(100, 100); }, [640, 260, 100, 100] },
        { "scaled about the centre", r => { r.Centered(100, 100); r.transform.localScale = new Vector3(2, 2, 1); }, [540, 260, 200, 200] },
        { "scaled about a corner", r => { r.Anchored(new Vector2(0, 1), 100, 100); r.transform.localScale = new Vector3(0.5f, 0.5f, 1); }, [0, 0, 50, 50] },
        { "mirrored keeps a positive size", r => { r.Centered(100, 40); r.transform.localScale = new Vector3(-1, 1, 1); }, [590, 340, 100, 40] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_follow_anchors_pivot_offset_and_scale(string _, Action<UIRect> setup, float[] expected)
    {
        using var f = new UiFixture();
        var go = new GameObject("w", f.Canvas().transform);
        setup(go.AddComponent<UIRect>());
        AssertRect(expected, go.GetComponent<UIRect>()!.canvasRect);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the canvas is the window divided by
    /// it. For 1280x1024 the ratios are 1 and 1.42, so the scale stays 1 and the canvas becomes
    /// 1024 high.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(640, 360, 0.5f, 1280, 720)]
    [InlineData(1280, 1024, 1f, 1280, 1024)] // taller window: more canvas below, nothing cut off
    [InlineData(2560, 720, 1f, 2560, 720)]   // wider window: more canvas at the sides
    public void Canvas_scales_by_the_smaller_ratio_and_grows_along_the_longer_side(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var corner = new GameObject("corner", canvas.transform).AddComponent<UIRect>().Anchored(new Vector2(1, 0), 100, 50);
        var middle = new GameObject("middle", canvas.transform).AddComponent<UIRect>().Centered(200, 100);
        // The size changes after the widgets exist, so their rectangles must follow the new canvas
        // rather than keep what applied when they were built.
        f.UI.SetScreenSize(w, h);

        Assert.Equal(scale, f.UI.ScaleFactor, 4);
        Assert.Equal(new Vector2(cw, ch), f.UI.CanvasSize);
        AssertRect([cw - 100, ch - 50, 100, 50], corner.canvasRect);
        AssertRect([(cw - 100) * scale, (ch - 50) * scale, 100 * scale, 50 * scale], corner.screenRect);
        AssertRect([(cw / 2 - 100) * scale, (ch / 2 - 50) * scale, 200 * scale, 100 * scale], middle.screenRect);
        Assert.Equal(new Vector2(10, 20), f.UI.ScreenToCanvas(new Vector2(10 * scale, 20 * scale)));
    }

    [Fact]
    public void Bad_screen_size_keeps_the_last_good_one_with_a_warning()
    {
        using var f = new UiFixture();
        f.UI.SetScreenSize(1920, 1080);
        f.UI.SetScreenSize(0, -5);
        Assert.Equal((1920, 1080), (f.UI.ScreenWidth, f.UI.ScreenHeight));
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void Children_lay_out_in_their_parents_scaled_space_and_plain_objects_fill_their_parent()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.Canvas(), 400, 200);
        panel.transform.localScale = new Vector3(2, 2, 1);     // 800x400 on the canvas, at (240, 160)
        var group = new GameObject("group", panel.transform);  // no UIRect: fills the panel
        var child = new GameObject("child", group.transform).AddComponent<UIRect>().Anchored(new Vector2(0, 1), 100, 50, 10, -10);

        AssertRect([240, 160, 800, 400], f.UI.ComputeCanvasRect(group));
        // The child's offset and size are in the panel's units, which the scale doubles: 240 + 2 x
        // 10 = 260, 160 + 2 x 10 = 180, and 100x50 becomes 200x100.
        AssertRect([260, 180, 200, 100], child.canvasRect);
    }

    [Fact]
    public void A_local_move_tween_slides_a_panel_in_from_above()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("PopUp", f.Canvas(), 600, 400);
        iTween.MoveFrom(panel, iTween.Hash("y", 1000, "time", 0.4f, "islocal", true, "easeType", iTween.EaseType.spring));

        // No frame has run yet, so MoveFrom must put the panel at its start at once, or it would
        // flash in place first. Its centre is then at 360 - 1000 = -640 and its lower edge at
        // -440.
        Assert.True(panel.GetComponent<UIRect>()!.canvasRect.yMax < 0, "starts above the top edge");
        // Half a second outlasts the 0.4 s tween, so the spring must have ended exactly on the
        // place the panel was built at.
        f.Host.Run(0.5);
        AssertRect([340, 160, 600, 400], panel.GetComponent<UIRect>()!.canvasRect);
    }

    /// <summary>
    /// Compares to three decimals, because scaled float rectangles need not come out exact.
    /// </summary>
    static void AssertRect(float[] expected, Rect actual)
    {
        Assert.Equal(expected[0], actual.x, 3);
        Assert.Equal(expected[1], actual.y, 3);
        Assert.Equal(expected[2], actual.width, 3);
        Assert.Equal(expected[3], actual.height, 3);
    }
}
