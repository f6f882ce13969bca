using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>
/// The check that stands for a new player: the keyboard driver, late and in taps, finishes the first
/// courses inside their countdowns at each physics step and frame cap the graphics presets use.
/// </summary>
public class KeyboardDriveTests
{
    public static IEnumerable<object[]> Runs()
    {
        foreach (var (step, fps) in new[] { (0.02f, 60), (0.03f, 50), (0.04f, 30) })
        {
            for (int level = 0; level < 3; level++) yield return new object[] { level, 0, step, fps };
            for (int vehicle = 1; vehicle < VehicleCatalog.Count; vehicle++) yield return new object[] { 0, vehicle, step, fps };
        }
        // The light bike at the high preset's step, on the later courses: it used to spin when braked in a
        // bend, lock its tyres before a kicker, and the driver steered it in the air.
        for (int level = 1; level < LevelLoader.LevelCount; level++) yield return new object[] { level, 4, 0.02f, 60 };
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_keyboard_driver_finishes_inside_the_countdown(int level, int vehicle, float physicsStep, int fps)
    {
        using var f = new GameFixture().OpenLevel(level, vehicle);
        f.Engine.Clock.FixedDeltaTime = physicsStep;
        f.Host.FrameTime = 1f / fps;
        var left = KeyboardDriverRun.Drive(f.Engine, f.Host);
        Assert.True(left != null, $"level {level + 1} with vehicle {vehicle} was not finished: {LevelResult.Current ?? "time ran out"}");
        Assert.True(left > 1, $"the countdown ran out ({left} s left)");
        f.WaitFor(() => LevelResult.Current != null, 60 * 10);
        Assert.Equal("completed", LevelResult.Current);
    }
}
