using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>
/// Drives as a new player at a keyboard does. It sees only what a player sees: where the car is and which
/// way it points, against the road ahead (the driving line on the deck and how fast each part of it can be
/// taken), and it sees that 0.2 s late. It answers with Left, Right, Up and Down only, each press held at
/// least 0.1 s, deciding again every 0.1 s. Whoever runs it feeds it poses and carries its presses to the
/// game: the headless engine's input, or xdotool into a window.
/// </summary>
public sealed class KeyboardDriver
{
    public const double ReactionSeconds = 0.2;
    public const double TapSeconds = 0.1;
    // How long a look the eye takes to judge speed and turning.
    const double GlimpseSeconds = 0.3;

    // How hard this player is willing to corner and brake, judged from the road (m/s²).
    const float Cornering = 5f;
    const float Braking = 4f;

    readonly IReadOnlyList<PathPoint> _road;
    readonly Queue<(double Time, Vector3 Position, Vector3 Forward)> _seen = new();
    (double Time, Vector3 Position, Vector3 Forward)? _now;
    float _seenSpeed, _seenYawRate, _seenTravelHeading;
    bool _tappedLast;
    double _stuckSince = double.NaN, _backingUntil = double.NegativeInfinity;
    readonly Queue<(double Time, Vector3 Position, Vector3 Forward)> _glimpse = new();
    int _segment;
    double _nextDecision = double.NegativeInfinity;
    readonly Dictionary<KeyCode, double> _heldSince = new();

    public KeyboardDriver(IReadOnlyList<PathPoint> road) => _road = road;

    /// <summary>Metres along the road of the car as last seen.</summary>
    public float DistanceAlong { get; private set; }

    /// <summary>The speed last seen and the speed the road ahead allows there (m/s).</summary>
    public float SeenSpeed { get; private set; }
    public float AllowedSpeedSeen { get; private set; }

    /// <summary>How far (degrees, positive to the left) the line points off the landing across a gap ahead, last judged.</summary>
    public float LineUpError { get; private set; }

    /// <summary>The keys held now.</summary>
    public IReadOnlyCollection<KeyCode> Held => _heldSince.Keys;

    /// <summary>What the eye takes in this moment; it reaches the decision <see cref="ReactionSeconds"/> later.</summary>
    public void See(double time, Vector3 position, Vector3 forward)
    {
        _seen.Enqueue((time, position, forward));
        while (_seen.Count > 0 && _seen.Peek().Time <= time - ReactionSeconds)
        {
            _now = _seen.Dequeue();
            _glimpse.Enqueue(_now.Value);
        }
        // Speed as the eye judges it: how far the car moved along its heading over the last glimpse.
        while (_glimpse.Count > 2 && _now is { } seen && _glimpse.Peek().Time < seen.Time - GlimpseSeconds)
            _glimpse.Dequeue();
        if (_now is { } last && _glimpse.Count > 0 && last.Time > _glimpse.Peek().Time)
        {
            var first = _glimpse.Peek();
            float span = (float)(last.Time - first.Time);
            _seenSpeed = Vector3.Dot(last.Position - first.Position, last.Forward) / span;
            _seenYawRate = (Heading(last.Forward) - Heading(first.Forward) + 3f * MathF.PI) % (2f * MathF.PI) - MathF.PI;
            _seenYawRate /= span;
            var moved = last.Position - first.Position;
            if (moved.X * moved.X + moved.Z * moved.Z > 0.01f) _seenTravelHeading = MathF.Atan2(moved.X, moved.Z);
        }
    }

    /// <summary>
    /// Every <see cref="TapSeconds"/>, decides which keys to hold until the next decision and calls
    /// <paramref name="press"/> for each key that goes down or up.
    /// </summary>
    public void Drive(double time, Action<KeyCode, bool> press)
    {
        if (time < _nextDecision) return;
        _nextDecision = time + TapSeconds;
        var wanted = Decide();
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow })
        {
            bool down = wanted.Contains(key);
            bool held = _heldSince.TryGetValue(key, out var since);
            if (down && !held)
            {
                _heldSince[key] = time;
                press(key, true);
            }
            else if (!down && held && time - since >= TapSeconds - 1e-6)
            {
                _heldSince.Remove(key);
                press(key, false);
            }
        }
    }

    /// <summary>Lets go of every key.</summary>
    public void ReleaseAll(Action<KeyCode, bool> press)
    {
        foreach (var key in _heldSince.Keys.ToArray()) press(key, false);
        _heldSince.Clear();
    }

    HashSet<KeyCode> Decide()
    {
        var keys = new HashSet<KeyCode>();
        if (_now is not { } now || _road.Count < 2) return keys;
        float speed = _seenSpeed;

        DistanceAlong = Track(now.Position);

        // A player knows the car goes on moving while the hands catch up: where it will be when the keys bite.
        float heading = Heading(now.Forward) + _seenYawRate * (float)ReactionSeconds;
        var forward = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        var position = now.Position + forward * (speed * (float)ReactionSeconds);

        // Steering: turn towards a point on the road about a second ahead, keys pressed while the turn
        // wanted is more than a small correction.
        float look = MathF.Max(8f, MathF.Abs(speed) * 1.1f);
        // Running up to a kicker a player looks across the gap at the landing: a line aimed at the road just
        // past the lip leaves it at an angle that carries the car off the side over a long flight.
        if (LandingAhead(DistanceAlong, MathF.Max(10f, speed * 1.5f)) is { } landing) look = MathF.Max(look, landing - DistanceAlong);
        var aim = PointAt(DistanceAlong + look) - position;
        var left = new Vector3(forward.Z, 0, -forward.X);
        float ahead = Vector3.Dot(aim, forward), across = Vector3.Dot(aim, left);
        float wantedCurve = 2f * across / MathF.Max(1f, ahead * ahead + across * across);
        float fullLock = MathF.Min(1f / 5f, 7f / MathF.Max(1f, speed * speed));
        float steer = wantedCurve / fullLock; // positive: to the left
        bool flying = JumpWithin(DistanceAlong, MathF.Max(6f, speed * 0.5f));
        // Lining up for a kicker, only a clear miss is corrected: a twitch on the lip sends the car sideways.
        bool linedUp = JumpWithin(DistanceAlong, MathF.Max(10f, speed * 1.5f));
        float threshold = flying ? 0.6f : linedUp ? 0.4f : 0.22f;
        // A middling turn is steered in taps, one tenth on and one off; only a big one holds the key down.
        var steerKey = steer > threshold ? KeyCode.LeftArrow : steer < -threshold ? KeyCode.RightArrow : KeyCode.None;
        // Over a long flight a few degrees off at the lip is metres off at the landing, yet far too small a miss
        // of the aim point above to press for. From three seconds out, the line's angle to the landing (and the
        // road beyond it) is mended in single taps, each given time to show, and none on the lip itself.
        float offLanding = 0f;
        if (LandingAhead(DistanceAlong, MathF.Max(20f, speed * LineUpAheadSeconds)) is { } farSide)
        {
            var toLanding = PointAt(farSide + speed * 2f) - position;
            offLanding = MathF.Atan2(Vector3.Dot(toLanding, left), Vector3.Dot(toLanding, forward));
        }
        LineUpError = offLanding * MathUtil.Rad2Deg;
        if (steerKey == KeyCode.None && !flying && MathF.Abs(offLanding) > LandingAimRadians && now.Time >= _nextLineUp)
        {
            steerKey = offLanding > 0f ? KeyCode.LeftArrow : KeyCode.RightArrow;
            _nextLineUp = now.Time + LineUpSeconds;
        }
        if (InFlight(now.Position.Y))
        {
            // Over a gap the keys only turn the car about itself, not its path: a player keeps the nose along
            // the flight so it lands straight, instead of steering at the road and landing sideways.
            // The nose keeps turning long after a key is let go: judge where it will point half a second on.
            float off = Wrap(heading + _seenYawRate * (float)TapSeconds * 5f - _seenTravelHeading);
            steerKey = off > AirStraightRadians ? KeyCode.RightArrow : off < -AirStraightRadians ? KeyCode.LeftArrow : KeyCode.None;
            if (steerKey != KeyCode.None) keys.Add(steerKey);
        }
        else if (steerKey != KeyCode.None && (MathF.Abs(steer) > 0.7f || !_tappedLast)) keys.Add(steerKey);
        _tappedLast = keys.Contains(steerKey);

        // Speed: what the road ahead allows within braking distance; full throttle below it, coast near it,
        // brake well above it. Over a jump the throttle stays down.
        float allowed = AllowedSpeed(DistanceAlong, MathF.Max(0f, speed));
        SeenSpeed = speed;
        AllowedSpeedSeen = allowed;
        // On the kicker the throttle holds the speed the jump is built for, not more: a quick car flat out
        // flies past the landing. It never brakes there.
        if (flying ? speed < allowed + 1f : speed < allowed - 0.5f) keys.Add(KeyCode.UpArrow);
        else if (!flying && speed > allowed + 2f) keys.Add(KeyCode.DownArrow);

        // Nose against a wall and going nowhere: back off with the wheels the other way, then go again.
        if (MathF.Abs(speed) < 0.7f && keys.Contains(KeyCode.UpArrow))
        {
            if (double.IsNaN(_stuckSince)) _stuckSince = now.Time;
            else if (now.Time - _stuckSince > 1.0) _backingUntil = now.Time + 1.2;
        }
        else _stuckSince = double.NaN;
        if (now.Time < _backingUntil)
        {
            bool toLeft = steer > 0f;
            keys.Clear();
            keys.Add(KeyCode.DownArrow);
            keys.Add(toLeft ? KeyCode.RightArrow : KeyCode.LeftArrow);
            _stuckSince = double.NaN;
        }
        return keys;
    }

    float Track(Vector3 pos)
    {
        int last = _road.Count - 2;
        int from = Math.Max(0, _segment - 2), to = Math.Min(last, _segment + 12);
        float best = float.MaxValue, along = _road[_segment].Distance;
        for (int i = from; i <= to; i++)
        {
            var a = Flat(_road[i].Position);
            var ab = Flat(_road[i + 1].Position) - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(Flat(pos) - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(Flat(pos), a + ab * u);
            if (d >= best) continue;
            best = d;
            _segment = i;
            along = _road[i].Distance + u * (_road[i + 1].Distance - _road[i].Distance);
        }
        return along;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // How far the line may point off the landing across a gap before a player lines it up again.
    const float LandingAimRadians = 1f * MathF.PI / 180f;
    const double LineUpSeconds = 0.4;
    const float LineUpAheadSeconds = 3f;
    double _nextLineUp = double.NegativeInfinity;

    // How far the nose may point off the flight before a player in the air straightens it.
    const float AirStraightRadians = 3f * MathF.PI / 180f;

    /// <summary>
    /// Over a gap, or still well above the landing slope beyond it: a car that left the lip fast lands
    /// further down than where the far side begins.
    /// </summary>
    bool InFlight(float height)
    {
        var (a, b) = (_road[_segment], _road[_segment + 1]);
        if (a.Jump && DistanceAlong < b.Distance) return true;
        float u = b.Distance > a.Distance ? Math.Clamp((DistanceAlong - a.Distance) / (b.Distance - a.Distance), 0f, 1f) : 0f;
        return height > MathUtil.Lerp(a.Centre.Y, b.Centre.Y, u) + AirborneAbove;
    }

    // How high above the road a car must be for the eye to see it flying, past bumps and banks (m).
    const float AirborneAbove = 1.5f;

    static float Wrap(float radians) => (radians + 3f * MathF.PI) % (2f * MathF.PI) - MathF.PI;

    static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    Vector3 PointAt(float s)
    {
        int i = _segment;
        while (i < _road.Count - 2 && _road[i + 1].Distance < s) i++;
        var a = _road[i];
        var b = _road[i + 1];
        float u = b.Distance > a.Distance ? Math.Clamp((s - a.Distance) / (b.Distance - a.Distance), 0f, 1.5f) : 0f;
        return Vector3.Lerp(a.Position, b.Position, u);
    }

    float AllowedSpeed(float s, float speed)
    {
        float horizon = speed * speed / (2f * Braking) + 20f;
        float allowed = float.MaxValue;
        for (int j = _segment; j < _road.Count && _road[j].Distance - s <= horizon; j++)
        {
            float d = MathF.Max(0f, _road[j].Distance - s - 4f);
            // The road's own speed, and no faster than this player corners where it bends.
            float here = MathF.Min(_road[j].TargetSpeed, MathF.Sqrt(Cornering * RadiusAt(j)));
            allowed = MathF.Min(allowed, MathF.Sqrt(here * here + 2f * Braking * d));
        }
        return allowed;
    }

    float RadiusAt(int j)
    {
        if (j < 1 || j >= _road.Count - 1) return 1e4f;
        var a = Flat(_road[j - 1].Centre);
        var b = Flat(_road[j].Centre);
        var c = Flat(_road[j + 1].Centre);
        float cross = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
        if (cross < 1e-4f) return 1e4f;
        return Vector3.Distance(a, b) * Vector3.Distance(b, c) * Vector3.Distance(a, c) / (2f * cross);
    }

    /// <summary>Where the far side of a gap whose lip lies within <paramref name="range"/> ahead begins.</summary>
    float? LandingAhead(float s, float range)
    {
        for (int j = _segment; j + 1 < _road.Count && _road[j].Distance - s <= range; j++)
        {
            // The line still swerves round something on the run-up: follow it first.
            if (Vector3.DistanceSquared(_road[j].Position, _road[j].Centre) > 0.25f) return null;
            if (_road[j].Jump && _road[j].Distance >= s) return _road[j + 1].Distance;
        }
        return null;
    }

    bool JumpWithin(float s, float range)
    {
        for (int j = Math.Max(0, _segment - 1); j < _road.Count && _road[j].Distance - s <= range; j++)
            if (_road[j].Jump && _road[j].Distance >= s - range) return true;
        return false;
    }
}

/// <summary>Runs the keyboard driver on the level open in a headless engine, through the engine's keyboard input.</summary>
public static class KeyboardDriverRun
{
    /// <summary>
    /// Drives until the finish is crossed, the run fails or <paramref name="maxSeconds"/> of play pass, and
    /// returns the countdown's seconds left at the finish (null when it did not finish).
    /// </summary>
    public static int? Drive(GameEngine engine, HeadlessHost host, double maxSeconds = 200)
    {
        var layout = LevelContent.Current?.Layout ?? throw new InvalidOperationException("no course is open");
        var driver = new KeyboardDriver(layout.Path);
        void Press(KeyCode key, bool down) => engine.Input.SetKey(key, down);
        double end = host.SecondsPlayed + maxSeconds;
        while (host.SecondsPlayed < end)
        {
            if (M_PlayerController.levelfinishTriggered) break;
            if (LevelResult.Current != null || !M_PlayerController.max.Exists()) break;
            var car = M_PlayerController.max!.transform;
            driver.See(host.SecondsPlayed, car.position, car.forward);
            driver.Drive(host.SecondsPlayed, Press);
            host.Step();
        }
        driver.ReleaseAll(Press);
        return M_PlayerController.levelfinishTriggered ? MissionController.max!.missionValue : null;
    }
}
