/*
 * Drives the composite widgets, namely radial image, dropdown, input field and toggle, and the
 * line breaking of text. The widget tests wire listeners into lists, act through taps or the UI's
 * typing calls, and compare the whole list, so that a missing, repeated or misplaced event shows.
 * Some step a frame before their first check, so the widget can bring its caption or check mark in
 * line with its value. The text test needs no engine and calls TextLayout directly.
 */
namespace Telvoran.Engine.Tests;

public class UiWidgetTests
{
    /// <summary>
    /// NaN has a row of its own because it fails every comparison and would slip through a plain
    /// minimum and maximum clamp; it must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Radial_fill_amount_is_clamped_and_drawn_as_a_radial_item(float set, float expected)
    {
        using var f = new UiFixture();
        var ring = UiFixture.Img(UiFixture.Box("ring", f.Canvas(), 200, 200));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // The image keeps the origin as a plain int, hence the cast, while the draw item gives it
        // back as an Origin360.
        ring.fillOrigin = (int)Origin360.Top;
        ring.fillAmount = set;

        Assert.Equal(expected, ring.fillAmount);
        var item = Assert.Single(f.UI.GetDrawList().Items.ToArray());
        Assert.Equal(UiDrawKind.RadialFill, item.Kind);
        Assert.Equal(expected, item.FillAmount);
        Assert.Equal(Origin360.Top, item.FillOrigin);
    }

    [Fact]
    public void Dropdown_opens_on_a_click_picks_on_a_click_and_closes_on_a_click_beside_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (under, clicks) = UiFixture.Btn("Beneath", canvas, 300, 300, 0, -300); // lies where the list opens
        var go = UiFixture.Box("QualityDropDown", canvas, 240, 40, 0, 200);
        UiFixture.Img(go);
        var dropdown = go.AddComponent<Dropdown>();
        var caption = UiFixture.Box("Label", go, 220, 40).AddComponent<Text>();
        dropdown.captionText = caption;
        dropdown.AddOptions(["low", "medium", "high"]);
        var changes = new List<int>();
        dropdown.onValueChanged.AddListener(changes.Add);
        f.Host.Step();
        Assert.Equal("low", caption.text);

        f.Tap(go);
        Assert.True(dropdown.IsExpanded);
        // Item indexes start at 0, so 2 is "high". The item rectangle is in canvas points and its
        // centre can be tapped as it is.
        f.Tap(dropdown.GetItemRect(2).center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal([2], changes);
        Assert.Equal("high", caption.text);

        f.Tap(go);
        // The button's centre is at (640, 660), far below the dropdown's own box, which spans y
        // 140 to 180. The open list must use up this click even though a live button lies there.
        f.Tap(f.CenterOf(under.gameObject));
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(clicks);            // the click that closed the list went nowhere else

        dropdown.value = 2;              // same value: no event
        dropdown.value = 9;              // kept inside the options
        // Setting 9 clamps to 2, which is already the value, so neither assignment raises an
        // event.
        Assert.Equal([2], changes);
        Assert.Equal(2, dropdown.value);
        dropdown.value = 0;
        Assert.Equal([2, 0], changes);
    }

    [Fact]
    public void Input_field_takes_typing_only_while_focused_and_ends_the_edit_once()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var go = UiFixture.Box("Name", canvas, 300, 50);
        UiFixture.Img(go);
        var field = go.AddComponent<InputField>();
        field.textComponent = UiFixture.Box("Text", go, 280, 40).AddComponent<Text>();
        field.characterLimit = 5;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Without a focused field, typed text is dropped, not held back for the next one that gets
        // focus.
        f.UI.TypeText("ignored");
        Assert.Equal("", field.text);

        f.Tap(go);
        Assert.True(field.isFocused);
        f.UI.TypeText("Rider\u00e9X");        // the limit stops at five
        f.UI.Backspace();
        f.UI.TypeCharacter('\t');            // control characters are not text
        f.UI.TypeCharacter('s');
        Assert.Equal("Rides", field.text);
        Assert.Equal("Rides", field.textComponent.text);
        // There is one event for each character that really changes the text: five for "Rider",
        // one for the backspace and one for the "s". The two characters over the limit and the tab
        // leave no entry.
        Assert.Equal(["R", "Ri", "Rid", "Ride", "Rider", "Ride", "Rides"], changes);

        f.UI.Submit();
        Assert.False(field.isFocused);
        // The edit has already ended, so a second submit must not report it again.
        f.UI.Submit();
        Assert.Equal(["Rides"], ends);

        f.Tap(go);
        f.Tap(new Vector2(10, 10));           // a click elsewhere ends the edit too
        // The second edit is reported although its text did not change: the event marks the end of
        // an edit, not a new value.
        Assert.Equal(["Rides", "Rides"], ends);
    }

    [Fact]
    public void Toggle_flips_on_a_click_and_shows_its_check_mark()
    {
        using var f = new UiFixture();
        var go = UiFixture.Box("Sound", f.Canvas(), 60, 60);
        UiFixture.Img(go);
        var toggle = go.AddComponent<Toggle>();
        // The toggle shows its state by switching this image's enabled flag, which the step below
        // sets for the first time.
        toggle.graphic = UiFixture.Img(UiFixture.Box("Check", go, 40, 40));
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        f.Host.Step();
        Assert.False(toggle.graphic.enabled);

        f.Tap(go);
        f.Tap(go);
        f.Tap(go);
        Assert.Equal([true, false, true], seen);
        Assert.True(toggle.graphic.enabled);
    }

    /// <summary>
    /// A line may fill its width exactly: at 11 units a character, 110 units hold the 10 characters
    /// of "Unbreakabl", and a word too long for a line is cut there. An empty line between two
    /// newlines is kept.
    /// </summary>
    [Theory]
    [InlineData("Level 4", 1000, new[] { "Level 4" })]
    [InlineData("Congratulations..! New Level Unlocked..!\nLevel 4", 1000, new[] { "Congratulations..! New Level Unlocked..!", "Level 4" })]
    [InlineData("Watch Video And Get Free Booster Now..!", 180, new[] { "Watch Video And", "Get Free Booster", "Now..!" })]
    [InlineData("Unbreakablewordhere", 110, new[] { "Unbreakabl", "ewordhere" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]
    public void Text_breaks_at_newlines_and_wraps_words_to_its_width(string text, float width, string[] expected)
    {
        // The headless measurer: 0.55 x 20 = 11 units a character, so 180 units hold 16 characters.
        var lines = new List<TextLine>();
        TextLayout.Layout(text, 20, false, true, width, ApproximateTextMeasurer.Instance, lines);
        Assert.Equal(expected, lines.Select(l => l.Text).ToArray());
        // The exception for one character covers a box narrower than a single glyph, where the
        // text must still go somewhere.
        Assert.All(lines, l => Assert.True(l.Width <= width || l.Text.Length == 1));
    }
}
