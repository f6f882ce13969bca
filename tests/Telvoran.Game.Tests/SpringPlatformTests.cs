using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Level 5's spring platform with the real cars and physics: it kicks a passing car up, not into the sky.</summary>
public class SpringPlatformTests
{
    /// <summary>
    /// The car is put <paramref name="before"/> metres short of the platform, in the middle of its lane, moving
    /// along the course at 100 km/h with the throttle held, at a preset and frame rate. Returns the highest it
    /// rose above the course's centre line in the next 2.5 s.
    /// </summary>
    static float Pass(int vehicle, float before, int preset, float framesPerSecond)
    {
        using var f = new GameFixture();
        PrefStore.SetInt("QualityNew", preset);
        f.Host.FrameTime = 1f / framesPerSecond;
        f.OpenLevel(4, vehicle);
        f.Host.Step(30);
        var layout = LevelContent.Current!.Layout!;
        var spring = layout.Obstacles.First(o => o.Kind == CourseObstacleKind.SpringPlatform);
        var path = layout.Path;
        int i = path.ToList().FindIndex(p => p.Distance >= spring.Distance - before);
        var (a, b) = (path[i].Centre, path[i + 1].Centre);
        var forward = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        var start = a + LevelProbe.RightOf(a, b) * ((spring.LaneMin + spring.LaneMax) / 2);
        start.Y = LevelProbe.SurfaceBelow(layout, start.X, start.Z, start.Y)!.Value + 0.5f; // the deck is banked here

        var car = M_PlayerController.max!;
        var body = car.GetComponent<Rigidbody>()!;
        car.transform.position = start;
        car.transform.LookAt(start + forward);
        body.ResetMotion();
        body.velocity = forward * (100f / 3.6f);
        f.Engine.Input.SetKey(KeyCode.UpArrow, true);
        float rise = 0f;
        for (int n = 0; n < 2.5f * framesPerSecond && !car.IsDestroyed; n++)
        {
            f.Host.Step();
            if (!car.IsDestroyed) rise = MathF.Max(rise, car.transform.position.Y - a.Y);
        }
        return rise;
    }

    [Theory]
    // Vehicle, metres short of the platform (where in its rise and fall the car meets it), preset, frame rate.
    // These met it rising and were thrown 30-38 m up; it stands 2 m at the top.
    [InlineData(0, 10f, QualityPreset.High, 60f)]
    [InlineData(0, 14f, QualityPreset.High, 60f)]
    [InlineData(0, 22f, QualityPreset.High, 60f)]
    [InlineData(0, 14f, QualityPreset.Low, 60f)]
    public void A_car_driving_over_the_rising_spring_platform_is_kicked_up_a_few_metres_at_most(int vehicle, float before, int preset, float framesPerSecond)
    {
        float rise = Pass(vehicle, before, preset, framesPerSecond);
        // The platform's top, the throw its push gives and a car's bounce off it: well under the 12 m and more seen before.
        Assert.True(rise < 8f, $"thrown {rise:0.0} m up");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)] // a bike, the lightest
    public void A_car_standing_under_the_risen_spring_platform_is_not_pressed_into_the_deck_as_it_sinks(int vehicle)
    {
        using var f = new GameFixture();
        f.OpenLevel(4, vehicle);
        f.Host.Step(30);
        var layout = LevelContent.Current!.Layout!;
        var spring = layout.Obstacles.First(o => o.Kind == CourseObstacleKind.SpringPlatform);
        var platform = GameObject.Find("SpringPlatform obstacle")!.transform.GetChild(0).gameObject.GetComponent<ObstacleController>()!;
        f.Host.RunUntil(() => platform.isVerticalRammerReached, 600); // at the top, about to sink

        var car = M_PlayerController.max!;
        var body = car.GetComponent<Rigidbody>()!;
        var path = layout.Path;
        int i = path.ToList().FindIndex(p => p.Distance >= spring.Distance);
        var (a, b) = (path[i].Centre, path[i + 1].Centre);
        var start = spring.Position;
        start.Y = LevelProbe.SurfaceBelow(layout, start.X, start.Z, a.Y)!.Value;
        car.transform.position = start + Vector3.UnitY * 0.1f;
        car.transform.LookAt(car.transform.position + Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z)));
        body.ResetMotion();
        float lowest = float.MaxValue;
        for (int n = 0; n < 90 && !car.IsDestroyed; n++)
        {
            f.Host.Step();
            if (!car.IsDestroyed) lowest = MathF.Min(lowest, car.transform.position.Y - start.Y);
        }
        Assert.False(car.IsDestroyed, "pushed through the deck into the sea");
        // Its wheels hold the car a little above the deck; pressed down, it sinks into the deck (1 m thick).
        Assert.True(lowest > -0.2f, $"pressed {-lowest:0.00} m into the deck");
    }
}
