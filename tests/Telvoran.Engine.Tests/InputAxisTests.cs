namespace Telvoran.Engine.Tests;

public class InputAxisTests
{
    /// <summary>The horizontal axis after each of the given steps (seconds, key held or not, gamepad value).</summary>
    [Theory]
    // A held key builds its axis over about a third of a second.
    [InlineData(0.1f, true, 0f, 0.3f)]
    [InlineData(0.4f, true, 0f, 1f)]
    // Let go, it runs back to the centre by itself within a fraction of a second.
    [InlineData(0.5f, false, 0f, 0f)]
    // A gamepad stick answers at once.
    [InlineData(0.05f, false, 0.6f, 0.6f)]
    public void Keyboard_axes_ramp_and_return_while_a_stick_answers_directly(float seconds, bool keyHeld, float stick, float expected)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        if (!keyHeld && stick == 0f)
        {
            engine.Input.SetKey(KeyCode.RightArrow, true);
            host.Run(1.0);
            engine.Input.SetKey(KeyCode.RightArrow, false);
            host.Run(0.15);
            Assert.Equal(0f, engine.Input.Axis("Horizontal"));
        }
        engine.Input.SetKey(KeyCode.RightArrow, keyHeld);
        engine.Input.SetGamepad(stick, 0f, false);
        host.Run(seconds);
        Assert.Equal(expected, engine.Input.Axis("Horizontal"), 0.02f);
    }

    [Theory]
    // Reverse pressed over a held throttle wins; let go, the throttle is back.
    [InlineData(KeyCode.UpArrow, KeyCode.DownArrow, "Vertical")]
    [InlineData(KeyCode.S, KeyCode.W, "Vertical")]
    [InlineData(KeyCode.LeftArrow, KeyCode.D, "Horizontal")]
    public void Of_two_opposing_keys_held_the_one_pressed_last_drives_the_axis(KeyCode first, KeyCode second, string axis)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        engine.Input.SetKey(first, true);
        host.Run(0.5);
        float alone = engine.Input.Axis(axis);
        engine.Input.SetKey(second, true);
        host.Run(0.5);
        Assert.Equal(-alone, engine.Input.Axis(axis), 0.02f);
        Assert.Equal(-alone, engine.Input.RawAxis(axis));
        engine.Input.SetKey(second, false);
        host.Run(0.5);
        Assert.Equal(alone, engine.Input.Axis(axis), 0.02f);
    }
}
