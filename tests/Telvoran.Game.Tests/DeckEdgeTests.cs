using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The first course's edges with the real car and physics: they hold a car and turn it back along the deck.</summary>
public class DeckEdgeTests
{
    /// <summary>
    /// A vehicle placed on the first course <paramref name="along"/> metres from the start, <paramref name="lateral"/>
    /// metres right of the centre line, heading <paramref name="degreesRight"/> off the course, moving at
    /// <paramref name="kmh"/>; then driven on with the throttle held and the wheels straight for a few seconds.
    /// Returns the highest the car rose above the deck, its heading off the course at the end (degrees), its
    /// distance right of the centre line at the end and the farthest it ever got from the centre line.
    /// </summary>
    static (float Rise, float HeadingOff, float Lateral, bool Alive, float Widest) Run(float along, float lateral, float degreesRight, float kmh, float seconds, int vehicle = 0)
    {
        using var f = new GameFixture().OpenLevel(0, vehicle);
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
        float rise = 0f, widest = 0f;
        for (int n = 0; n < seconds * 60 && car.Exists() && !car.IsDestroyed; n++)
        {
            f.Host.Step();
            if (car.IsDestroyed) break;
            var p = car.transform.position;
            float deck = LevelProbe.SurfaceBelow(layout, p.X, p.Z, p.Y) ?? p.Y;
            rise = MathF.Max(rise, p.Y - deck);
            widest = MathF.Max(widest, OffCentre(path, p));
        }
        if (car.IsDestroyed) return (rise, 180f, float.NaN, false, widest);
        var pos = car.transform.position;
        var nearest = path.OrderBy(p => Vector3.DistanceSquared(p.Centre, pos)).Take(2).OrderBy(p => p.Distance).ToArray();
        var along2 = Vector3.Normalize(new Vector3(nearest[1].Centre.X - nearest[0].Centre.X, 0, nearest[1].Centre.Z - nearest[0].Centre.Z));
        var fwd = car.transform.forward;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)), along2), -1f, 1f)) * MathUtil.Rad2Deg;
        float side = Vector3.Dot(pos - nearest[0].Centre, LevelProbe.RightOf(nearest[0].Centre, nearest[1].Centre));
        return (rise, off, side, true, widest);
    }

    /// <summary>How far a point lies from the centre line, across the deck (heights ignored).</summary>
    static float OffCentre(IReadOnlyList<PathPoint> path, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = new Vector2(path[i].Centre.X, path[i].Centre.Z);
            var ab = new Vector2(path[i + 1].Centre.X, path[i + 1].Centre.Z) - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(a + ab * t, q));
        }
        return best;
    }

    [Theory]
    // Into the kerb of the 14 m deck at 90 km/h, at the angle a quick tap of a key gives, and steeper.
    [InlineData(30f, 8f)]
    [InlineData(30f, 15f)]
    public void A_car_touching_the_kerb_at_a_shallow_angle_is_turned_back_along_the_course(float along, float degrees)
    {
        var (rise, headingOff, lateral, alive, _) = Run(along, 3f, degrees, 90f, 3f);
        Assert.True(alive, "the car went over the kerb into the sea");
        Assert.True(rise < 0.8f, $"rose {rise:0.00} m above the deck");
        Assert.InRange(lateral, -7f, 7f);
        Assert.True(headingOff < 6f, $"still {headingOff:0.0} degrees off the course");
    }

    [Fact]
    public void A_car_running_wide_into_a_turn_rail_at_speed_does_not_climb_it()
    {
        // The first right turn starts 240 m in; straight on at 80 km/h runs into its outer (left) rail.
        var (rise, _, lateral, alive, _) = Run(250f, -2f, -6f, 80f, 3f);
        Assert.True(alive, "the car went over the rail into the sea");
        Assert.True(rise < 0.8f, $"rose {rise:0.00} m above the deck");
        Assert.InRange(lateral, -7f, 7f);
    }

    public static IEnumerable<object[]> Vehicles() => Enumerable.Range(0, VehicleCatalog.Count).Select(v => new object[] { v });

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_vehicle_flat_out_and_straight_on_into_the_first_turn_stays_on_the_deck_along_its_rail(int vehicle)
    {
        // From the start of the first right turn at top speed, wheels straight: the outer (left) rail meets the
        // car about 17 degrees across its path, 45 m on, and must hold it on the 14 m deck.
        var (rise, _, _, alive, widest) = Run(240f, 0f, 0f, VehicleCatalog.All[vehicle].TopSpeedKmh, 3f, vehicle);
        Assert.True(alive, "went over the rail into the sea");
        Assert.True(rise < 0.8f, $"rose {rise:0.00} m above the deck");
        Assert.True(widest < 7f, $"got {widest:0.00} m from the centre line, beyond the rail");
    }

    [Theory]
    [InlineData(4, 200f, -5.9f, -1.5f)] // a bike brushing the left rail of the straight
    [InlineData(9, 250f, 0f, -30f)]     // the fastest car hard into the outer rail of the turn
    [InlineData(6, 250f, 0f, -60f)]     // nearly head-on
    public void A_vehicle_meeting_a_rail_at_top_speed_at_any_angle_stays_on_the_deck(int vehicle, float along, float lateral, float degreesRight)
    {
        var (rise, _, _, alive, widest) = Run(along, lateral, degreesRight, VehicleCatalog.All[vehicle].TopSpeedKmh, 3f, vehicle);
        Assert.True(alive, "went over the rail into the sea");
        // A hard hit may bounce the car, but well below the top of the rail's wall (1.8 m).
        Assert.True(rise < 1.2f, $"rose {rise:0.00} m above the deck");
        Assert.True(widest < 7f, $"got {widest:0.00} m from the centre line, beyond the rail");
    }
}
