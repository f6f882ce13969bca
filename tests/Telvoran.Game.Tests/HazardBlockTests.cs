using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>A car driven into a moving hazard block of the first course, against the rail, with the real car and physics.</summary>
public class HazardBlockTests
{
    [Theory]
    // Off the throttle, then reverse.
    [InlineData(true, KeyCode.None, 5f)]
    // Still on the throttle when reverse is pressed, as a player in a hurry does.
    [InlineData(false, KeyCode.None, 5f)]
    [InlineData(false, KeyCode.RightArrow, 3f)]
    // Reversing with the wheels turned towards the rail swings the tail into it, so the car only backs slowly.
    [InlineData(true, KeyCode.LeftArrow, 1f)]
    public void A_car_wedged_between_the_block_and_the_rail_backs_away_from_it(bool releaseThrottle, KeyCode steer, float metres)
    {
        using var f = new GameFixture().OpenLevel(0, 0);
        f.Host.Step(30);
        var layout = LevelContent.Current!.Layout!;
        var block = layout.Obstacles.Single(o => o.Kind == CourseObstacleKind.vertical && o.Side == CourseSide.Right);
        var path = layout.Path;
        int i = path.ToList().FindIndex(p => p.Distance >= block.Distance - 20f);
        var (a, b) = (path[i].Centre, path[i + 1].Centre);
        var forward = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        var car = M_PlayerController.max!;
        var body = car.GetComponent<Rigidbody>()!;
        // Hugging the right rail at 70 km/h, straight into the back of the block.
        car.transform.position = a + LevelProbe.RightOf(a, b) * 5.8f + Vector3.UnitY * 0.4f;
        car.transform.LookAt(car.transform.position + forward);
        body.ResetMotion();
        body.velocity = forward * (70f / 3.6f);
        var input = f.Engine.Input;
        input.SetKey(KeyCode.UpArrow, true);
        f.Host.Step(240);
        var wedged = car.transform.position;
        Assert.True(body.velocity.Length() < 0.5f, $"still moving at {body.velocity.Length():0.00} m/s; the block should have stopped it");
        Assert.InRange(LevelProbe.DistanceAlong(layout, wedged), block.Distance - 5f, block.Distance);

        if (releaseThrottle) input.SetKey(KeyCode.UpArrow, false);
        input.SetKey(KeyCode.DownArrow, true);
        if (steer != KeyCode.None) input.SetKey(steer, true);
        f.Host.Step(180);
        float back = LevelProbe.DistanceAlong(layout, wedged) - LevelProbe.DistanceAlong(layout, car.transform.position);
        Assert.True(back > metres, $"backed only {back:0.00} m in 3 s");
    }
}
