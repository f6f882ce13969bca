using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The first course's edges with the real car and physics: they hold a car and turn it back along the deck.</summary>
public class DeckEdgeTests
{
    /// <summary>
    /// Vehicle 0 placed on the first course <paramref name="along"/> metres from the start, <paramref name="lateral"/>
    /// metres right of the centre line, heading <paramref name="degreesRight"/> off the course, moving at
    /// <paramref name="kmh"/>; then driven on with the throttle held and the wheels straight for a few seconds.
    /// Returns the highest the car rose above the deck, its heading off the course at the end (degrees) and its
    /// distance right of the centre line at the end.
    /// </summary>
    static (float Rise, float HeadingOff, float Lateral, bool Alive) Run(float along, float lateral, float degreesRight, float kmh, float seconds)
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(30);
        var layout = LevelContent.Current!.Layout!;
        var path = layout.Path;
        int i = path.ToList().FindIndex(p => p.Distance >= along);
        var (a, b) = (path[i].Centre, path[i + 1].Centre);
        var forward = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        var right = LevelProbe.RightOf(a, b);
        var heading = Vector3.Normalize(forward * MathF.Cos(degreesRight * MathUtil.Deg2Rad) + right * MathF.Sin(degreesRight * MathUtil.Deg2Rad));

        var car = M_PlayerController.max!;
        var body = car.GetComponent<Rigidbody>()!;
        car.transform.position = a + right * lateral + Vector3.UnitY * 0.4f;
        car.transform.LookAt(car.transform.position + heading);
        body.ResetMotion();
        body.velocity = heading * (kmh / 3.6f);
        f.Engine.Input.SetKey(KeyCode.UpArrow, true);
        float rise = 0f;
        for (int n = 0; n < seconds * 60 && car.Exists() && !car.IsDestroyed; n++)
        {
            f.Host.Step();
            if (car.IsDestroyed) break;
            var p = car.transform.position;
            float deck = LevelProbe.SurfaceBelow(layout, p.X, p.Z, p.Y) ?? p.Y;
            rise = MathF.Max(rise, p.Y - deck);
        }
        if (car.IsDestroyed) return (rise, 180f, float.NaN, false);
        var pos = car.transform.position;
        var nearest = path.OrderBy(p => Vector3.DistanceSquared(p.Centre, pos)).Take(2).OrderBy(p => p.Distance).ToArray();
        var along2 = Vector3.Normalize(new Vector3(nearest[1].Centre.X - nearest[0].Centre.X, 0, nearest[1].Centre.Z - nearest[0].Centre.Z));
        var fwd = car.transform.forward;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)), along2), -1f, 1f)) * MathUtil.Rad2Deg;
        float side = Vector3.Dot(pos - nearest[0].Centre, LevelProbe.RightOf(nearest[0].Centre, nearest[1].Centre));
        return (rise, off, side, true);
    }

    [Theory]
    // Into the kerb of the 14 m deck at 90 km/h, at the angle a quick tap of a key gives, and steeper.
    [InlineData(30f, 8f)]
    [InlineData(30f, 15f)]
    public void A_car_touching_the_kerb_at_a_shallow_angle_is_turned_back_along_the_course(float along, float degrees)
    {
        var (rise, headingOff, lateral, alive) = Run(along, 3f, degrees, 90f, 3f);
        Assert.True(alive, "the car went over the kerb into the sea");
        Assert.True(rise < 0.8f, $"rose {rise:0.00} m above the deck");
        Assert.InRange(lateral, -7f, 7f);
        Assert.True(headingOff < 6f, $"still {headingOff:0.0} degrees off the course");
    }

    [Fact]
    public void A_car_running_wide_into_a_turn_rail_at_speed_does_not_climb_it()
    {
        // The first right turn starts 240 m in; straight on at 80 km/h runs into its outer (left) rail.
        var (rise, _, lateral, alive) = Run(250f, -2f, -6f, 80f, 3f);
        Assert.True(alive, "the car went over the rail into the sea");
        Assert.True(rise < 0.8f, $"rose {rise:0.00} m above the deck");
        Assert.InRange(lateral, -7f, 7f);
    }
}
