/*
 * Checks what the UI hands to a renderer: the draw list's order, pixel rectangles, tints and
 * clips, plus the immediate labels. The tests build widgets in canvas units, mostly run a frame
 * with Host.Step, and then read GetDrawList. At the default screen size one unit is one pixel, so
 * only the test that sets a larger screen has to multiply by the scale.
 */
namespace Telvoran.Engine.Tests;

public class UiDrawListTests
{
    [Fact]
    public void Draw_list_runs_back_to_front_in_screen_pixels_with_state_tints()
    {
        using var f = new UiFixture();
        f.UI.SetScreenSize(1920, 1080); // 1.5 pixels a unit
        // The front canvas is built first on purpose: creation order alone would put its overlay
        // at the start of the list, while the sort order must put it last.
        var front = f.Canvas("Front", order: 1);
        var back = f.Canvas("Back", order: 0);
        var overlay = UiFixture.Img(UiFixture.Box("overlay", front, 100, 100, 400), Color.red);
        UiFixture.Img(UiFixture.Box("blocker", front, 100, 100), Color.clear); // invisible: hit, not drawn
        var panel = UiFixture.Box("panel", back, 600, 400);
        UiFixture.Img(panel, Color.gray).cornerRadius = 12;
        var title = UiFixture.Box("title", panel, 400, 100, 0, 100).AddComponent<Text>();
        title.text = "Hi";
        title.fontSize = 20;
        title.alignment = TextAnchor.MiddleCenter;
        title.effect = TextEffect.Outline;
        var (button, _) = UiFixture.Btn("Play", panel, 200, 80, 0, -100);
        var video = UiFixture.Box("video", panel, 160, 90, 200, -100).AddComponent<RawImage>();
        video.texture = new Texture2D(4, 4);
        video.uvRect = new Rect(0, 0, 0.5f, 1);

        // The pointer is given in canvas points, not pixels: the button's centre is (640, 460)
        // here although it is drawn around (960, 690). The step afterwards is what turns the
        // pointer position into the hover tint.
        f.Engine.Input.SetPointer(f.CenterOf(button.gameObject));
        f.Host.Step();
        var items = f.UI.GetDrawList().Items.ToArray();

        Assert.Equal(["panel", "title", "Play", "video", "overlay"], items.Select(i => i.Source!.name).ToArray());
        var p = items[0];
        // On the 1280x720 canvas the panel starts at (340, 160) and measures 600x400; times 1.5
        // that gives (510, 240, 900, 600), and the corner radius goes from 12 to 18.
        Assert.Equal((UiDrawKind.Rect, new Rect(510, 240, 900, 600), 18f), (p.Kind, p.Rect, p.CornerRadius));
        var t = items[1];
        Assert.Equal((UiDrawKind.Text, "Hi", 30f, TextEffect.Outline), (t.Kind, t.Text, t.FontSize, t.Effect));
        Assert.Equal(960f, t.Rect.center.X, 3);                    // centred across
        Assert.Equal(540f - 100 * 1.5f, t.Rect.center.Y, 3);       // and down its box
        Assert.Equal(ColorBlock.defaultColorBlock.highlightedColor, items[2].Color); // hovered
        Assert.Equal((UiDrawKind.RawImage, video.texture, new Rect(0, 0, 0.5f, 1)), (items[3].Kind, items[3].Texture, items[3].Uv));
        // Nothing above the overlay has a mask, so its clip is the whole screen.
        Assert.Equal(new Rect(0, 0, 1920, 1080), items[4].Clip);

        overlay.enabled = false;
        f.Host.Step();
        Assert.Equal(4, f.UI.GetDrawList().Count);
    }

    [Fact]
    public void A_scaled_text_grows_its_glyphs_and_keeps_its_line_breaks()
    {
        using var f = new UiFixture();
        var label = UiFixture.Box("timeText", f.Canvas(), 100, 80).AddComponent<Text>();
        label.text = "Level 21"; // 8 x 13.2 = 105.6 units: two lines in a 100-wide box
        label.alignment = TextAnchor.MiddleCenter;
        f.Host.Step();
        var plain = f.UI.GetDrawList().Items.ToArray();

        // Box and glyphs have to be compared at the same scale when wrapping. If only the box
        // grew, to 150 units, the 105.6 units of text would fit on one line and the break would
        // jump while the label pulses.
        label.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        f.Host.Step();
        var pulsed = f.UI.GetDrawList().Items.ToArray();

        Assert.Equal(new[] { "Level", "21" }, plain.Select(i => i.Text!).ToArray());
        Assert.Equal(new[] { "Level", "21" }, pulsed.Select(i => i.Text!).ToArray());
        Assert.Equal(24f * 1.5f, pulsed[0].FontSize);
        Assert.Equal(plain[0].Rect.width * 1.5f, pulsed[0].Rect.width, 3);
        Assert.Equal(plain[0].Rect.center.X, pulsed[0].Rect.center.X, 3);   // still centred on the pivot
        // Scaling moves a line away from the pivot's height of 360: one centred 10 units above it
        // ends up 15 above.
        Assert.Equal(360f - 1.5f * (360f - plain[0].Rect.center.Y), pulsed[0].Rect.center.Y, 3);
    }

    [Fact]
    public void A_mask_clips_what_lies_below_it_for_drawing_and_for_hits()
    {
        using var f = new UiFixture();
        var frame = UiFixture.Box("frame", f.Canvas(), 200, 200);
        frame.AddComponent<RectMask2D>();
        var wide = UiFixture.Img(UiFixture.Box("wide", frame, 600, 100));
        f.Host.Step();

        Assert.Equal(new Rect(540, 260, 200, 200), f.UI.GetDrawList()[0].Clip);
        // The wide image spans x 340 to 940 but the frame only 540 to 740. So 600 hits, while 900
        // is inside the image and still misses because the mask cuts it off.
        Assert.Equal(wide.gameObject, f.UI.Raycast(new Vector2(600, 360)));
        Assert.Null(f.UI.Raycast(new Vector2(900, 360)));
    }

    [Fact]
    public void Immediate_labels_last_one_frame()
    {
        using var f = new UiFixture();
        var style = GUI.skin.GetStyle("outline");
        style.fontSize = 30;
        GUI.Label(new Rect(10, 10, 200, 40), "FPS 60", style);
        Assert.Equal("FPS 60", Assert.Single(f.UI.Labels).Text);
        // The end of the frame drops the label, so a caller has to issue it again each frame to
        // keep it on screen.
        f.Host.Step();
        Assert.Empty(f.UI.Labels);
    }
}
