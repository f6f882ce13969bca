using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Where the real screens put things, worked out from their layout as drawn.</summary>
public class ScreenLayoutTests
{
    static IEnumerable<Button> ShownButtons(GameFixture f) => f.Engine.UI.GetDrawList().Items.ToArray()
        .Select(i => i.Source?.GetComponent<Button>()).Where(b => b != null && b.isActiveAndEnabled && b.interactable).Select(b => b!);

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
            f.Engine.Input.SetKey(screen == "completed" ? KeyCode.L : KeyCode.F, true);
            f.Host.Step();
            f.Engine.Input.ReleaseAll();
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
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.False(Overlap(toast, f.Engine.UI.ComputeCanvasRect(b.gameObject)), b.name + " lies under the toast"));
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
            for (var t = shown.transform.parent; plate == null || plate.color.a < 1f; t = t.parent)
            {
                Assert.True(t != null, shown.name + " has no opaque plate behind it");
                plate = t!.gameObject.GetComponent<Image>();
            }
            var r = f.Engine.UI.ComputeCanvasRect(shown);
            var p = f.Engine.UI.ComputeCanvasRect(plate.gameObject);
            Assert.True(r.x >= p.x && r.xMax <= p.xMax && r.y >= p.y && r.yMax <= p.yMax, shown.name + " sticks out of its plate");
        }
    }
}
