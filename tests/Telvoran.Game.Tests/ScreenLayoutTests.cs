/*
 * Drives the real menu, garage and level screens through a game fixture, then judges them by the
 * geometry of the UI draw list and of computed canvas rectangles. The first class checks that
 * toasts, video frames, the contact panel and the banner cover nothing they should leave free, and
 * that texts have a solid plate behind them. The second looks for texts that read through a
 * half-transparent panel drawn after them. Tests first bring a screen up with clicks and keys,
 * then step the host so that layout and draw list match the new state, and only then measure.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Where the real screens put things, worked out from their layout as drawn.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Starts from what is drawn, so a button counts only when a drawn item's own source object
    /// carries the Button component. A label on a child object does not bring its button in, and
    /// disabled or non-interactable buttons are left out.
    /// </summary>
    static IEnumerable<Button> ShownButtons(GameFixture f) => f.Engine.UI.GetDrawList().Items.ToArray()
        .Select(i => i.Source?.GetComponent<Button>()).Where(b => b != null && b.isActiveAndEnabled && b.interactable).Select(b => b!);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and another starting at x = 100 pass, because 100 &lt; 100 is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    public static IEnumerable<object[]> Screens() => new[] { new object[] { "completed" }, new object[] { "failed" }, new object[] { "garage" } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_toast_covers_no_button_of_the_screen_it_shows_on(string screen)
    {
        using var f = new GameFixture();
        if (screen == "garage")
        {
            f.OpenMenu();
            f.Click("Play");
            f.Click("OnLevelSelection_Click 0");
        }
        else
        {
            f.OpenLevel(0);
            f.Host.Step(10);
            // L ends the level as completed and F as failed. The key is held for one step and then
            // released, so it does not act again in later steps.
            f.Engine.Input.SetKey(screen == "completed" ? KeyCode.L : KeyCode.F, true);
            f.Host.Step();
            f.Engine.Input.ReleaseAll();
            // Failing leads to an offer to continue first; only after it has had 1.1 s to come up
            // and is declined does the result become "failed".
            if (screen == "failed")
            {
                f.Host.Run(1.1);
                f.Click("NoThanks");
            }
            Assert.Equal(screen, LevelResult.Current);
        }
        WebViewController.ShowToastMsg("Already doubled this reward");
        f.Host.Step();
        var toast = f.Engine.UI.ComputeCanvasRect(GameObject.Find("Toast")!);
        var buttons = ShownButtons(f).ToList();
        // Assert.All passes on an empty list, so without this line a screen that drew no buttons
        // would count as a success.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.False(Overlap(toast, f.Engine.UI.ComputeCanvasRect(b.gameObject)), b.name + " lies under the toast"));
    }

    public static IEnumerable<object[]> VideoScreens() =>
        new[] { "menu", "exit", "pause", "completed", "continue", "failed" }.Select(s => new object[] { s });

    /// <summary>
    /// Casts a ray at the middle of the button and climbs from whatever was hit to its parents,
    /// because the topmost hit may be a label or icon inside the button. Hitting nothing, or
    /// something outside the button, gives false.
    /// </summary>
    static bool Reaches(GameFixture f, Button b)
    {
        for (var t = f.Engine.UI.Raycast(f.Engine.UI.ComputeCanvasRect(b.gameObject).center)?.transform; t != null; t = t.parent)
            if (t.gameObject == b.gameObject) return true;
        return false;
    }

    /// <summary>The shipped remote frame size ("YURect"), which replaces every frame's own once a video shows.</summary>
    static Vector2 ShippedVideoSize()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "remote-config.json")));
        // The value is one string holding width and height joined by an underscore, so "400_225"
        // would give a vector of 400 by 225. Parsing with the invariant culture keeps a decimal
        // point readable on machines that use a comma.
        var parts = doc.RootElement.GetProperty("parameters").GetProperty("YURect").GetProperty("defaultValue").GetProperty("value").GetString()!.Split('_');
        return new Vector2(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(VideoScreens))]
    public void A_house_video_frame_covers_no_button_of_its_screen_at_its_own_size_or_the_remote_one(string screen)
    {
        using var f = new GameFixture();
        GameObject frame;
        if (screen is "menu" or "exit")
        {
            f.OpenMenu();
            frame = f.Menu.KroVForLF!.gameObject;
            if (screen == "exit")
            {
                // The dialog is created by hand and given a frame before Escape goes down; the
                // flag asserted below shows that the key opened it. Its own video frame then
                // replaces the menu's as the one to measure.
                var exit = ExitPopUp.Create();
                f.Host.Step();
                f.Engine.Input.SetKey(KeyCode.Escape, true);
                f.Host.Step();
                f.Engine.Input.ReleaseAll();
                f.Host.Step();
                Assert.True(exit.isNativeExtiOpened);
                f.Host.Run(1); // the dialog's arrival
                frame = exit.foundVideoImage!.gameObject;
            }
        }
        else
        {
            f.OpenLevel(0);
            f.Host.Step(10);
            var gm = M_GameManager.max!;
            if (screen == "pause")
            {
                f.Click("OnPauseButton");
                frame = gm.KroVForLF!.gameObject;
            }
            else
            {
                f.Engine.Input.SetKey(screen == "completed" ? KeyCode.L : KeyCode.F, true);
                f.Host.Step();
                f.Engine.Input.ReleaseAll();
                // After 1.1 s a failed run stands at the offer to continue. The "continue" case
                // measures that page, while "failed" declines it to reach the page behind.
                f.Host.Run(1.1);
                if (screen == "failed") f.Click("NoThanks");
                frame = screen switch
                {
                    "completed" => gm.LevelCompletedObj!.KroVForLF!.gameObject,
                    "continue" => gm.preLevel!.KroVForLF!.gameObject,
                    _ => GameObject.Find("KroVideoExtra")!,
                };
            }
        }
        f.Host.Step();
        // Buttons a click can reach: a dialog's dimmer keeps the screen beneath it out of reach.
        var buttons = ShownButtons(f).Where(b => Reaches(f, b)).ToList();
        // Guards the checks below, which would pass without testing anything if the list came back
        // empty. The list is taken before the menu case switches panels, so it holds the main
        // panel's buttons.
        Assert.True(buttons.Count >= 2, "the " + screen + " screen shows its buttons");
        if (screen == "menu")
        {
            // The other panels of the menu show no frame of their own: the main panel's goes with it.
            f.Click("Play");
            Assert.False(frame.activeInHierarchy);
            f.Click("LBack");
            Assert.True(frame.activeInHierarchy);
        }
        var rect = frame.GetComponent<UIRect>()!;
        // The array is filled before the loop writes to sizeDelta, so its first entry is still the
        // frame's own size and the second is the remote one. Both are applied and laid out with a
        // step before measuring.
        foreach (var size in new[] { rect.sizeDelta, ShippedVideoSize() })
        {
            rect.sizeDelta = size;
            f.Host.Step();
            var shown = f.Engine.UI.ComputeCanvasRect(frame);
            Assert.All(buttons, b => Assert.False(Overlap(shown, f.Engine.UI.ComputeCanvasRect(b.gameObject)), b.name + " lies under the frame at " + size));
            // The level's speedometer stays up under its pages.
            if (GameObject.Find("Speedometer") is { activeInHierarchy: true } speedometer)
                Assert.False(Overlap(shown, f.Engine.UI.ComputeCanvasRect(speedometer)), "the speedometer lies under the frame at " + size);
        }
    }

    [Fact]
    public void The_contact_panel_of_the_complete_page_covers_none_of_the_level_buttons_nor_the_video_frame()
    {
        using var f = new GameFixture().OpenLevel(0);
        // The level has to be entered here before it ends; the assertion that the panel is active
        // confirms that it really came up and that the rectangles below mean something.
        KroContactUS.ThanksInLevels.Add(GameEnum.current_Level);
        f.Host.Step(10);
        f.Engine.Input.SetKey(KeyCode.L, true);
        f.Host.Step();
        f.Engine.Input.ReleaseAll();
        f.Host.Run(1.1);
        var panel = GameObject.Find(nameof(KroContactUS))!;
        Assert.True(panel.activeInHierarchy);
        var shown = f.Engine.UI.ComputeCanvasRect(panel);
        var gm = M_GameManager.max!;
        // OfType drops the names that Find returns nothing for, so those go unchecked. The siren
        // button and the video frame come straight from the manager and are checked whether or not
        // a search by name finds them.
        var others = new[] { "OnPauseButton", "HornButtonClick", "enableFog", "sirenButton", "Speedometer", "CompletePanel" }
            .Select(n => GameObject.Find(n)).OfType<GameObject>().Append(gm.sirenButton!).Append(gm.LevelCompletedObj!.KroVForLF!.gameObject);
        Assert.All(others, o => Assert.False(Overlap(shown, f.Engine.UI.ComputeCanvasRect(o)), o.name + " lies under the contact panel"));
    }

    [Fact]
    public void Every_text_of_the_garage_sits_on_an_opaque_plate_not_on_the_showroom()
    {
        using var f = new GameFixture().OpenMenu();
        f.Click("Play");
        f.Click("OnLevelSelection_Click 0");
        f.Host.Run(1.0);
        var items = f.Engine.UI.GetDrawList().Items.ToArray();
        var loose = new List<string>();
        // The list is in drawing order, so a plate can lie behind text t only if its index is
        // below t. That is why the search takes just the first t items.
        for (int t = 0; t < items.Length; t++)
        {
            // Below the header band the showroom's turntable is behind whatever has no plate of its own.
            if (items[t].Kind != UiDrawKind.Text || string.IsNullOrWhiteSpace(items[t].Text) || items[t].Rect.y < 250) continue;
            var r = items[t].Rect;
            // One single rectangle with at least 0.9 alpha must hold the whole text. Text from x =
            // 100 to 300 on a plate from 120 to 400 is loose, since 100 < 120, even if a second
            // plate covers the rest.
            bool onPlate = items.Take(t).Any(p => p.Kind == UiDrawKind.Rect && p.Color.a >= 0.9f
                && r.x >= p.Rect.x && r.xMax <= p.Rect.xMax && r.y >= p.Rect.y && r.yMax <= p.Rect.yMax);
            if (!onPlate) loose.Add(items[t].Text!);
        }
        Assert.Empty(loose);
    }

    [Fact]
    public void Nothing_of_the_pause_page_nor_a_text_of_the_level_lies_under_the_banner_it_shows()
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(5);
        f.Click("OnPauseButton");
        var page = M_GameManager.max!.PausePage!;
        var size = IronSourceBannerSize.Banner;
        // Centred on the bottom edge of a 1280 by 720 canvas. A banner of 320 by 50 would start at
        // x = 640 - 160 = 480 and y = 720 - 50 = 670.
        var banner = new Rect(640 - size.Width / 2f, 720 - size.Height, size.Width, size.Height);
        // True only for objects below the page in the hierarchy. The page object itself gives
        // false, as its own background may run under the banner, and so does an item without a
        // source.
        static bool On(GameObject? go, GameObject page)
        {
            for (var t = go?.transform; t != null; t = t.parent) if (t.gameObject == page) return go != page;
            return false;
        }
        var items = f.Engine.UI.GetDrawList().Items.ToArray();
        // Items of the page count whatever their kind; outside the page only texts do, so plain
        // shapes of the level may lie under the banner.
        var under = items.Where(i => (On(i.Source, page) || i.Kind == UiDrawKind.Text) && Overlap(i.Rect, banner)).Select(i => i.Source!.name);
        Assert.Empty(under);
    }

    [Fact]
    public void The_countdown_and_the_star_icons_sit_on_opaque_plates_so_no_cloud_shows_through()
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step();
        var gm = M_GameManager.max!;
        foreach (var shown in gm.inGameStars.Select(s => s.transform.parent!.gameObject).Append(gm.timeText!.gameObject))
        {
            var plate = shown.transform.parent!.gameObject.GetComponent<Image>();
            // Climbs the parents until an Image with full alpha turns up. The first round looks at
            // the direct parent again, which does no harm, and running out of parents fails with
            // the name of the bare element.
            for (var t = shown.transform.parent; plate == null || plate.color.a < 1f; t = t.parent)
            {
                Assert.True(t != null, shown.name + " has no opaque plate behind it");
                plate = t!.gameObject.GetComponent<Image>();
            }
            var r = f.Engine.UI.ComputeCanvasRect(shown);
            var p = f.Engine.UI.ComputeCanvasRect(plate.gameObject);
            // Edges may coincide: an element exactly as large as its plate passes, but one
            // reaching a fraction of a unit beyond it fails.
            Assert.True(r.x >= p.x && r.xMax <= p.xMax && r.y >= p.y && r.yMax <= p.yMax, shown.name + " sticks out of its plate");
        }
    }
}

/// <summary>
/// Complements the plate checks above by comparing each text with the panels drawn after it,
/// whichever screen they belong to.
/// </summary>
public class ShowThroughTests
{
    /// <summary>
    /// Texts of the screen beneath that a panel drawn later overlaps. A full-window dimmer may let them show
    /// dimmed; a panel in front of them must hide them, or two texts read through each other.
    /// </summary>
    static List<string> TextsShowingThrough(GameFixture f)
    {
        var items = f.Engine.UI.GetDrawList().Items.ToArray();
        var screen = f.Engine.UI.ComputeCanvasRect(GameObject.Find("Canvas") ?? items[0].Source!);
        var found = new List<string>();
        for (int t = 0; t < items.Length; t++)
        {
            if (items[t].Kind != UiDrawKind.Text || string.IsNullOrWhiteSpace(items[t].Text) || items[t].Color.a <= 0) continue;
            // Only items later in the list are drawn over this text, so the search starts just
            // behind it.
            for (int p = t + 1; p < items.Length; p++)
            {
                var panel = items[p];
                bool dimmer = panel.Rect.width >= 1200 && panel.Rect.height >= 680;
                // Text reads through only when alpha lies between 0 and 1: at 0 the panel itself
                // is invisible, at 1 it hides the text, but at 0.8 both can be seen. Rectangles of
                // at least 1200 by 680 pass as dimmers.
                if (panel.Kind != UiDrawKind.Rect || dimmer || panel.Color.a <= 0 || panel.Color.a >= 1) continue;
                if (panel.Source?.GetComponent<Button>() != null || panel.Rect.width < 200 || panel.Rect.height < 40) continue; // buttons and badges, not panels
                var r = items[t].Rect;
                bool under = r.x < panel.Rect.xMax && panel.Rect.x < r.xMax && r.y < panel.Rect.yMax && panel.Rect.y < r.yMax;
                if (under) found.Add("'" + items[t].Text + "' under " + panel.Source?.name);
            }
        }
        return found;
    }

    [Fact]
    public void Every_level_card_hides_the_showroom_behind_it_and_a_locked_one_still_looks_locked()
    {
        using var f = new GameFixture();
        f.OpenMenu();
        f.Click("Play");
        f.Host.Run(1.0);
        var cards = f.Engine.UI.GetDrawList().Items.ToArray()
            .Where(i => i.Kind == UiDrawKind.Rect && i.Source?.name.StartsWith("OnLevelSelection_Click ", StringComparison.Ordinal) == true)
            .ToList();
        // The exact count keeps the checks on each card from passing with cards missing.
        Assert.Equal(10, cards.Count);
        Assert.All(cards, c => Assert.Equal(1f, c.Color.a));
        Assert.NotEqual(cards[0].Color, cards[1].Color); // level 1 open, level 2 locked
    }

    [Theory]
    [InlineData("pause page over the level")]
    [InlineData("settings over the menu")]
    [InlineData("buy prompt over the garage")]
    [InlineData("welcome gift over the menu")]
    [InlineData("rating pop-up over the complete page")]
    [InlineData("toast over the menu")]
    [InlineData("share panel over the menu")]
    public void No_text_of_the_screen_beneath_reads_through_a_panel_in_front_of_it(string screen)
    {
        using var f = new GameFixture();
        switch (screen)
        {
            case "pause page over the level":
                f.OpenLevel(0);
                f.Host.Step(5);
                f.Click("OnPauseButton");
                break;
            case "settings over the menu":
                f.OpenMenu();
                f.Click("Options");
                break;
            case "buy prompt over the garage":
                f.OpenMenu();
                f.Click("Play");
                f.Click("OnLevelSelection_Click 0");
                f.Click("Carbine");
                f.Click("Buy");
                break;
            case "welcome gift over the menu":
                f.OpenMenu();
                // Opening goes through the static instance, after a step that gives the newly
                // created page a frame to start up.
                GameObject.DontDestroyOnLoad(WelcomeGiftPage.Create().gameObject);
                f.Host.Step();
                WelcomeGiftPage.instance!.Open();
                break;
            case "toast over the menu":
                f.OpenMenu();
                WebViewController.ShowToastMsg("500 Coins added..!");
                break;
            case "share panel over the menu":
                f.OpenMenu();
                SharePanel.Show("Invite Friends To Join", "https://play.google.com/store/apps/details?id=com.telvoran.megaramp", copied: true);
                break;
            case "rating pop-up over the complete page":
                f.OpenLevel(0);
                f.Host.Step(5);
                f.Engine.Input.SetKey(KeyCode.L, true);
                f.Host.Step();
                f.Engine.Input.ReleaseAll();
                RatePage.Create();
                f.Host.Step();
                RatePage.instance!.Open();
                break;
        }
        f.Host.Run(1.0); // slides and fades settle
        Assert.Empty(TextsShowingThrough(f));
    }
}
