/*
 * Sends named messages to WebViewController.Receive, as the platform does, and checks what comes
 * of them: an opened link, a quit request, cleared view flags or a log line. The helper Game
 * builds a fixture without ad networks and puts a recorder in place of the outside apps, so opened
 * links land in a list. Receive answers whether it takes the name; the effect comes in a later
 * frame, so the tests step the game before they look. The toast test goes the other way, from a
 * game call to the log and the overlay.
 */
namespace Telvoran.Game.Tests;

public class WebViewControllerTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it through its own using.
    /// </summary>
    static (AdGameFixture Game, RecordingOutsideApps Apps) Game()
    {
        var game = new AdGameFixture(startNetworks: false);
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        Assert.True(WebViewController.instance.Exists(), "the start-up scene has no " + WebViewController.ObjectName);
        return (game, apps);
    }

    [Theory]
    // package id from the platform -> link handed to the system, or none
    [InlineData("com.kro.megaramp", "market://details?id=com.kro.megaramp")]
    [InlineData("Game_2.lite", "market://details?id=Game_2.lite")]
    [InlineData("", null)]
    [InlineData("com.x&referrer=evil", null)]    // would change the store link
    [InlineData("com.x/../../etc", null)]
    [InlineData("com.x\nfake log line", null)]
    [InlineData("https://evil.example", null)]
    public void OpenLink_opens_the_store_page_of_a_package_id_only(string id, string? opened)
    {
        var (game, apps) = Game();
        using var _ = game;
        Assert.True(WebViewController.Receive("OpenLink", id));
        Assert.Empty(apps.Opened); // delivered in a later frame
        game.Step();

        // A null expectation means an empty list, so a refused id must open nothing at all.
        Assert.Equal(opened == null ? [] : new[] { opened }, apps.Opened);
        string logged = Assert.Single(game.Log, l => l.StartsWith("---------- OpenLink=", StringComparison.Ordinal));
        // The id with a line break in it must still give one log line, or its second half would
        // read as an entry of its own.
        Assert.DoesNotContain('\n', logged);
        if (opened == null) Assert.Contains(game.Log, l => l.Contains("is not a package id: nothing opened"));
    }

    [Fact]
    public void ExitApp_quits_and_the_hide_message_clears_both_views()
    {
        var (game, _) = Game();
        using var __ = game;
        var bridge = WebViewController.instance!;
        // Both flags are raised first, so finding them false after the step shows the message's
        // work.
        bridge.showWebView = bridge.showExitView = true;

        WebViewController.Receive("vireohideWebView", "ignored");
        game.Step();
        Assert.False(bridge.showWebView || bridge.showExitView);
        Assert.Contains("----------vireohidewebview---", game.Log);
        // Checked before ExitApp is sent, so the quit request seen below can come from that
        // message alone.
        Assert.False(game.Engine.QuitRequested);

        WebViewController.Receive("ExitApp", null);
        game.Step();
        Assert.Contains("----------ExitApp---", game.Log);
        Assert.True(game.Engine.QuitRequested);
    }

    /// <summary>
    /// "openlink" differs from the accepted "OpenLink" in case alone, so names must match exactly;
    /// a null name is refused with false, without an exception.
    /// </summary>
    [Theory]
    [InlineData("ShowToastMsg")] // a real method, but not one the platform may call
    [InlineData("Update")]
    [InlineData("openlink")]
    [InlineData(null)]
    public void Any_other_message_is_dropped_with_a_log_line(string? method)
    {
        var (game, apps) = Game();
        using var _ = game;
        Assert.False(WebViewController.Receive(method, "com.kro.megaramp"));
        game.Step();
        Assert.Empty(apps.Opened);
        Assert.False(game.Engine.QuitRequested);
        Assert.Contains(game.Log, l => l.Contains("is not one WebViewController answers: dropped"));
    }

    [Fact]
    public void Toasts_log_the_bridge_call_and_show_in_the_game()
    {
        var (game, _) = Game();
        using var __ = game;
        AdManager.ShowToast("Video Ad not ready.., check Internet..!");
        Assert.Contains("----------- callToShowToastMsg", game.Log);
        Assert.Equal("Video Ad not ready.., check Internet..!", ToastOverlay.CurrentText);
    }
}
