/*
 * Covers clicking a button through its object's name, with no pointer involved. The tests build
 * buttons with UiFixture, call UI.Click and compare the returned bool with two records: the list
 * that a button's own listener fills with its name, and the warnings the fixture collects from the
 * log. A list that stays empty therefore proves that a button was passed over.
 */
namespace Telvoran.Engine.Tests;

public class UiClickByNameTests
{
    [Fact]
    public void Click_matches_the_name_case_for_case()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (_, buy) = UiFixture.Btn("Buy", canvas, 100, 50, -100);
        var (_, confirm) = UiFixture.Btn("BUY", canvas, 100, 50, 100);

        Assert.True(f.UI.Click("BUY"));
        Assert.Empty(buy);
        Assert.Equal(["BUY"], confirm);
        Assert.True(f.UI.Click("Buy"));
        Assert.Equal(["Buy"], buy);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// The first row leaves the button intact and only asks for "buy", so it fails on letter case
    /// alone. The others ask for the right name and spoil one condition apiece; "parent hidden"
    /// switches off the panel while the button's own active flag stays on.
    /// </summary>
    public static TheoryData<string, Action<Button>, string> Refusals => new()
    {
        { "no such name", _ => { }, "buy" },
        { "object hidden", b => b.gameObject.SetActive(false), "Buy" },
        { "parent hidden", b => b.transform.parent!.gameObject.SetActive(false), "Buy" },
        { "button disabled", b => b.enabled = false, "Buy" },
        { "not interactable", b => b.interactable = false, "Buy" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Click_refuses_with_one_warning(string _, Action<Button> spoil, string name)
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.Canvas(), 400, 400);
        var (button, clicks) = UiFixture.Btn("Buy", panel, 100, 50);
        spoil(button);

        Assert.False(f.UI.Click(name));
        Assert.Empty(clicks);
        Assert.Single(f.Warnings);
        Assert.Contains(name, f.Warnings[0]);
    }

    [Fact]
    public void Of_several_shown_buttons_with_one_name_the_topmost_interactable_one_is_clicked()
    {
        using var f = new UiFixture();
        var (_, menuClose) = UiFixture.Btn("Close", f.Canvas("Menu"), 100, 50);
        var popup = f.Canvas("PopUp", order: 3);
        var (_, popupClose) = UiFixture.Btn("Close", popup, 100, 50);
        // Built last on the popup, this one lies above the other two, yet it must be skipped
        // because it is not interactable. The click then goes to the popup's other button, since
        // order 3 beats the menu's 0.
        var (lockedTop, _) = UiFixture.Btn("Close", popup, 100, 50, 200);
        lockedTop.interactable = false;

        Assert.NotNull(f.UI.FindButton("Close"));
        Assert.True(f.UI.Click("Close"));
        Assert.Equal(["Close"], popupClose);
        Assert.Empty(menuClose);
    }

    [Fact]
    public void A_button_copied_from_a_template_has_its_own_listeners()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (template, clicks) = UiFixture.Btn("Level", canvas, 100, 50);
        var copy = GameObject.Instantiate(template.gameObject, canvas.transform);
        copy.name = "Level 2";
        copy.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("copy only"));

        Assert.True(f.UI.Click("Level"));
        Assert.True(f.UI.Click("Level 2"));
        // The second "Level" comes from the copied listener, which still holds the template's name
        // and list. Had the two buttons shared listeners, "copy only" would also follow the first
        // click.
        Assert.Equal(["Level", "Level", "copy only"], clicks);
    }
}
