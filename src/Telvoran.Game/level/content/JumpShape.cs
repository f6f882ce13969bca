namespace Telvoran.Game;

/// <summary>
/// The gap and landing of one jump, worked out from the flight of a car leaving the lip at the design speed.
/// Coordinates are in the upright plane of the course: x forward from the lip, y up from it.
/// The gap is short of the flight's top so slower cars still clear the landing's edge; the landing first
/// follows the design flight a little below it, then runs straight down at a fixed angle far enough for
/// slightly faster cars, then curves out to level.
/// </summary>
internal sealed class JumpShape
{
    /// <summary>A car this much slower than the design speed still clears the landing's top edge.</summary>
    public const double SlowFactor = 0.85;

    /// <summary>A car this much faster still comes down on the straight part of the landing.</summary>
    public const double FastFactor = 1.05;

    const double GapShareOfRange = 0.45;
    const double EdgeClearance = 0.3;
    const double LandingPullOut = 1.5; // extra g the curve at the bottom of the landing may ask of a car

    public double Gap { get; private init; }
    public double LandingTop { get; private init; }
    public double Touchdown { get; private init; }

    /// <summary>Landing surface points from the top edge to the level end, each (x, y).</summary>
    public IReadOnlyList<(double X, double Y)> Landing { get; private init; } = Array.Empty<(double, double)>();

    readonly double _tanTheta, _cos2;

    JumpShape(double tanTheta, double cos2)
    {
        _tanTheta = tanTheta;
        _cos2 = cos2;
    }

    /// <summary>Height of a car's flight at <paramref name="x"/> when it leaves the lip at <paramref name="speed"/>.</summary>
    public double Flight(double x, double speed) => x * _tanTheta - CourseMath.Gravity * x * x / (2 * speed * speed * _cos2);

    public static JumpShape For(double speed, double kickerAngleDegrees)
    {
        var theta = kickerAngleDegrees * Math.PI / 180;
        var tanTheta = Math.Tan(theta);
        var cos2 = Math.Cos(theta) * Math.Cos(theta);
        var probe = new JumpShape(tanTheta, cos2);

        var range = speed * speed * Math.Sin(2 * theta) / CourseMath.Gravity;
        var gap = GapShareOfRange * range;
        var top = Math.Min(probe.Flight(gap, speed * SlowFactor) - EdgeClearance, probe.Flight(gap, speed) - 0.4);
        var below = probe.Flight(gap, speed) - top;

        var phi = Math.Clamp(theta + 6 * Math.PI / 180, 16 * Math.PI / 180, 24 * Math.PI / 180);
        var tanPhi = Math.Tan(phi);
        var a = CourseMath.Gravity / (2 * speed * speed * cos2);
        var straightStart = (tanPhi + tanTheta) / (2 * a); // where the design flight falls at the landing angle

        double Surface(double x) => x <= straightStart
            ? probe.Flight(x, speed) - below
            : probe.Flight(straightStart, speed) - below - tanPhi * (x - straightStart);

        double TouchdownAt(double launchSpeed)
        {
            for (var x = gap; x < gap + 500; x += 0.05)
                if (probe.Flight(x, launchSpeed) <= Surface(x)) return x;
            return gap + 500;
        }

        var touchdown = TouchdownAt(speed);
        var straightEnd = Math.Max(Math.Max(TouchdownAt(speed * FastFactor) + 4, touchdown + 10), straightStart + 8);

        var points = new List<(double X, double Y)>();
        var curved = Math.Max(2, (int)Math.Ceiling((straightStart - gap) / 2.5));
        for (var i = 0; i <= curved; i++)
        {
            var x = gap + (straightStart - gap) * i / curved;
            points.Add((x, Surface(x)));
        }
        points.Add((straightEnd, Surface(straightEnd)));

        // Pull out to level on a curve the car can take at the speed it lands with.
        var landingSpeed2 = speed * speed - 2 * CourseMath.Gravity * Surface(touchdown);
        var radius = landingSpeed2 / (LandingPullOut * CourseMath.Gravity);
        var steps = Math.Max(3, (int)Math.Ceiling(radius * phi / 3));
        var (px, py) = points[^1];
        for (var k = 0; k < steps; k++)
        {
            var angle = phi * (1 - (k + 0.5) / steps);
            var length = radius * phi / steps;
            px += Math.Cos(angle) * length;
            py -= Math.Sin(angle) * length;
            points.Add((px, py));
        }

        return new JumpShape(tanTheta, cos2)
        {
            Gap = gap,
            LandingTop = top,
            Touchdown = touchdown,
            Landing = points,
        };
    }
}
