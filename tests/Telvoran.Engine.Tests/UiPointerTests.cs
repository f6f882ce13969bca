/*
 * Checks which widget a pointer reaches and what a press and release do to buttons. Some tests ask
 * UI.Raycast directly; others go through the fixture, which sets the pointer and the mouse key and
 * then steps a frame, so that press and release fall into separate frames. The click lists filled
 * by the listeners show whether a button fired. Positions are canvas points, with (640, 360) as
 * the middle of the default canvas.
 */
namespace Telvoran.Engine.Tests;

public class UiPointerTests
{
    [Fact]
    public void Topmost_target_wins_by_canvas_order_then_hierarchy()
    {
        using var f = new UiFixture();
        var top = f.Canvas("Top", order: 5);      // shown first, but sorts above
        var bottom = f.Canvas("Bottom", order: 0);
        var under = UiFixture.Box("under", bottom, 300, 300);
        UiFixture.Img(under);
        var sibling = UiFixture.Box("sibling", bottom, 200, 200);
        UiFixture.Img(sibling);
        var child = UiFixture.Box("child", sibling, 100, 100);
        UiFixture.Img(child);
        var center = new Vector2(640, 360);

        Assert.Equal(child, f.UI.Raycast(center));
        // Half widths are 50 for the child, 100 for the sibling and 150 for the one under them, so
        // going 80, 130 and 200 to the right leaves them one at a time until nothing is hit.
        Assert.Equal(sibling, f.UI.Raycast(center + new Vector2(80, 0)));
        Assert.Equal(under, f.UI.Raycast(center + new Vector2(130, 0)));
        Assert.Null(f.UI.Raycast(center + new Vector2(200, 0)));

        UiFixture.Img(UiFixture.Box("overlay", top, 50, 50));
        // The raycasts above have already used a layout and no frame runs in between, so it has to
        // be dropped for the new overlay to be found.
        f.UI.InvalidateLayout();
        Assert.Equal("overlay", f.UI.Raycast(center)!.name);
    }

    [Fact]
    public void Button_clicks_on_release_over_itself_and_its_label_passes_the_hit_on()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (a, clicks) = UiFixture.Btn("A", canvas, 200, 80, -200);
        var (b, other) = UiFixture.Btn("B", canvas, 200, 80, 200);
        var label = UiFixture.Box("label", a.gameObject, 180, 60);
        label.AddComponent<Text>().text = "Play";
        UiFixture.Img(UiFixture.Box("icon", a.gameObject, 20, 20)); // a hit on a child image goes to the button

        // Label and icon share the button's centre, so this tap lands on the button's children and
        // counts only if the hit is passed up to it.
        f.Tap(label);
        Assert.Equal(["A"], clicks);

        f.Press(f.CenterOf(a.gameObject));
        Assert.Equal(SelectionState.Pressed, a.currentState);
        f.Release(f.CenterOf(b.gameObject));
        Assert.Equal(["A"], clicks);   // released elsewhere: no click on either
        Assert.Empty(other);

        a.interactable = false;
        f.Tap(a.gameObject);
        Assert.Equal(["A"], clicks);
        Assert.Equal(SelectionState.Disabled, a.currentState);
    }

    [Fact]
    public void Hover_and_press_tint_a_button_clearly_and_a_click_on_a_disabled_one_is_reported()
    {
        using var f = new UiFixture();
        var (button, clicks) = UiFixture.Btn("Play", f.Canvas(), 200, 80);
        var refused = new List<string>();
        button.onDisabledClick.AddListener(() => refused.Add("Play"));
        // Weighs the channels by how bright they look to the eye, so a change of tint counts by
        // visibility. Single also demands that the button yields exactly one draw item.
        float Brightness()
        {
            var c = f.UI.GetDrawList().Items.ToArray().Single(i => i.Source == button.gameObject).Color;
            return 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        }
        f.Host.Step();
        float rest = Brightness();
        f.Engine.Input.SetPointer(f.CenterOf(button.gameObject));
        f.Host.Step();
        float hover = Brightness();
        f.Press(f.CenterOf(button.gameObject));
        float pressed = Brightness();
        // The limits are relative to the brightness at rest: with a rest value of 1, hover must be
        // at most 0.85 or at least 1.15, and pressed must also lie 0.1 away from hover.
        Assert.True(MathF.Abs(hover - rest) >= 0.15f * rest, $"hover {hover} against {rest} at rest");
        Assert.True(MathF.Abs(pressed - rest) >= 0.15f * rest, $"pressed {pressed} against {rest} at rest");
        Assert.True(MathF.Abs(pressed - hover) >= 0.1f * rest, "pressed looks like hover");
        f.Release(f.CenterOf(button.gameObject));
        Assert.Equal(["Play"], clicks);
        Assert.Empty(refused);

        button.interactable = false;
        // A click on a disabled button goes to onDisabledClick instead of onClick, which lets a
        // game answer a refused press.
        f.Tap(button.gameObject);
        Assert.Equal(["Play"], clicks);
        Assert.Equal(["Play"], refused);
    }

    [Fact]
    public void A_dimmer_blocks_everything_under_it_and_hidden_widgets_are_neither_hit_nor_drawn()
    {
        using var f = new UiFixture();
        var menu = f.Canvas("Menu");
        var (play, clicks) = UiFixture.Btn("Play", menu, 200, 80);
        var popup = f.Canvas("PopUp", order: 10);
        var dimmer = new GameObject("dimmer", popup.transform);
        // Stretch without margins covers the whole canvas. The dimmer has no button, yet its image
        // takes the hit, and the click must not fall through to the menu below.
        dimmer.AddComponent<UIRect>().Stretch();
        UiFixture.Img(dimmer, new Color(0, 0, 0, 0.6f));

        f.Tap(play.gameObject);
        Assert.Empty(clicks);

        dimmer.SetActive(false);
        f.Tap(play.gameObject);
        Assert.Equal(["Play"], clicks);

        play.gameObject.SetActive(false);
        // Taps the spot where the hidden button was, as a fixed point.
        f.Tap(new Vector2(640, 360));
        Assert.Equal(["Play"], clicks);
        Assert.Null(f.UI.Raycast(new Vector2(640, 360)));
        foreach (var item in f.UI.GetDrawList().Items) Assert.NotEqual(play.gameObject, item.Source);
    }

    [Fact]
    public void Press_and_release_within_one_frame_still_clicks()
    {
        using var f = new UiFixture();
        var (b, clicks) = UiFixture.Btn("Quick", f.Canvas(), 100, 100);
        f.Host.Step();
        f.Engine.Input.SetPointer(f.CenterOf(b.gameObject));
        // Both key changes arrive before the step. Code that looked only at the key's state during
        // the frame would find it up and lose the click.
        f.Engine.Input.SetKey(KeyCode.Mouse0, true);
        f.Engine.Input.SetKey(KeyCode.Mouse0, false);
        f.Host.Step();
        Assert.Equal(["Quick"], clicks);
    }
}
