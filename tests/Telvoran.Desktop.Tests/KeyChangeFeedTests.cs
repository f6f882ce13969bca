using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

public class KeyChangeFeedTests
{
    [Fact]
    public void A_key_held_by_a_script_stays_down_while_the_physical_key_is_up_and_a_real_press_still_counts()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var feed = new KeyChangeFeed();

        // A script's hold step; the window's polls then keep reporting the physical key as up.
        engine.Input.SetKey(KeyCode.UpArrow, true);
        for (int frame = 0; frame < 30; frame++)
        {
            feed.Feed(engine.Input, KeyCode.UpArrow, pressedSincePoll: false, down: false);
            host.Step(1);
        }
        Assert.True(engine.Input.GetKey(KeyCode.UpArrow));
        Assert.Equal(1f, engine.Input.Axis("Vertical"), 0.01f);

        // A tap that went down and up between two polls is a press and a release in one frame.
        feed.Feed(engine.Input, KeyCode.Space, pressedSincePoll: true, down: false);
        host.Step(1);
        Assert.True(engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(engine.Input.GetKeyUp(KeyCode.Space));

        // Real presses and releases pass straight through.
        feed.Feed(engine.Input, KeyCode.LeftArrow, pressedSincePoll: true, down: true);
        host.Step(1);
        Assert.True(engine.Input.GetKeyDown(KeyCode.LeftArrow));
        feed.Feed(engine.Input, KeyCode.LeftArrow, pressedSincePoll: false, down: false);
        host.Step(1);
        Assert.False(engine.Input.GetKey(KeyCode.LeftArrow));
    }
}
