using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Level 5's rotating bar with the real cars and physics: it shoves a car, never through the kerb beside it.</summary>
public class RotatingBarTests
{
    /// <summary>
    /// After <paramref name="wait"/> seconds (the bar's phase), the vehicle is stood still 4 m short of the bar
    /// at 640 m, <paramref name="offset"/> metres right of the centre line, facing along the course with the
    /// throttle held for 6 s. Returns how far past the right kerb's face the vehicle's middle got, and whether it
    /// fell off the deck.
    /// </summary>
    static (float PastFace, bool Fell) Stand(int vehicle, float offset, float wait)
    {
        using var f = new GameFixture();
        f.OpenLevel(4, vehicle);
        f.Host.Step(30);
        var layout = LevelContent.Current!.Layout!;
        var bar = layout.Obstacles.First(o => o.Kind == CourseObstacleKind.rotateObject && MathF.Abs(o.Distance - 640) < 20);
        f.Host.Step((int)(wait * 60));
        var path = layout.Path;
        int i = path.ToList().FindIndex(p => p.Distance >= bar.Distance - 4);
        var (a, b) = (path[i].Centre, path[i + 1].Centre);
        var right = LevelProbe.RightOf(a, b);
        var forward = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        float face = path[i].Width / 2 - 0.4f;
        var start = a + right * offset;
        start.Y = LevelProbe.SurfaceBelow(layout, start.X, start.Z, start.Y)!.Value + 0.3f;

        var car = M_PlayerController.max!;
        var body = car.GetComponent<Rigidbody>()!;
        car.transform.position = start;
        car.transform.LookAt(start + forward);
        body.ResetMotion();
        f.Engine.Input.SetKey(KeyCode.UpArrow, true);
        float past = float.MinValue;
        bool fell = false;
        for (int n = 0; n < 6 * 60 && !car.IsDestroyed; n++)
        {
            f.Host.Step();
            if (car.IsDestroyed || LevelResult.Current != null) { fell = true; break; }
            var p = car.transform.position;
            // Sideways from the centre line, measured at the nearest course point.
            var near = path.MinBy(q => Vector3.DistanceSquared(q.Centre, p));
            int k = path.ToList().IndexOf(near);
            var r = LevelProbe.RightOf(path[k].Centre, path[Math.Min(k + 1, path.Count - 1)].Centre);
            past = MathF.Max(past, Vector3.Dot(p - path[k].Centre, r) - face);
            if (p.Y < a.Y - 3) { fell = true; break; }
        }
        return (past, fell);
    }

    public static TheoryData<int, float, float> Placements()
    {
        var data = new TheoryData<int, float, float>();
        foreach (int vehicle in new[] { 0, 4, 6 })
            foreach (float offset in new[] { 3.5f, 4.5f, 5f })
                foreach (float wait in new[] { 0f, 0.5f, 1f, 1.5f })
                    data.Add(vehicle, offset, wait);
        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_standing_vehicle_the_bar_sweeps_stays_inside_the_kerb(int vehicle, float offset, float wait)
    {
        var (past, fell) = Stand(vehicle, offset, wait);
        Assert.False(fell, "pushed off the deck into the sea");
        // Pressed into the kerb, a vehicle's middle went 0.1-0.2 m past its face, and up to 4.8 m before it fell.
        Assert.True(past < 0f, $"middle {past:0.00} m past the kerb's face");
    }
}
