namespace Telvoran.Engine;

/// <summary>A point of a course's centre line: where to drive, how fast (m/s), and whether a jump takes off here.</summary>
public readonly record struct AutopilotWaypoint(Vector3 position, float targetSpeed, bool jump = false);

/// <summary>
/// Drives a vehicle along a course the way a player would: from the vehicle's pose it works out the
/// "Horizontal", "Vertical" and "Jump" values to press, and (with <see cref="feedGamepad"/>) hands them to
/// the input as a gamepad, so the vehicle's usual input path moves it. Steering follows a point ahead on the
/// path; speed follows the waypoints' target speeds, braking early enough for slower parts ahead. Over a
/// jump it holds the wheels straight and keeps its speed; it never uses the handbrake.
/// </summary>
public sealed class VehicleAutopilot : Component
{
    public Transform? vehicle;
    public AutopilotWaypoint[] waypoints = Array.Empty<AutopilotWaypoint>();
    public bool feedGamepad = true;

    /// <summary>Seconds of travel the steering looks ahead, and the least distance it looks.</summary>
    public float lookAheadTime = 0.5f;
    public float minLookAhead = 6f;
    /// <summary>Deceleration the speed plan counts on when braking for a slower part ahead (m/s²).</summary>
    public float planningDeceleration = 6f;

    // What it would press this frame.
    public float horizontal { get; private set; }
    public float vertical { get; private set; }
    public bool jump { get; private set; }

    /// <summary>Distance along the path of the vehicle's nearest point on it, and the path's length.</summary>
    public float distanceAlong { get; private set; }
    public float pathLength => _length;
    public bool finished => _cumulative.Length > 1 && distanceAlong >= _length - 1f;

    float[] _cumulative = Array.Empty<float>();
    AutopilotWaypoint[]? _measured;
    float _length;
    int _segment;
    RaycastVehicle? _vehicleKit;
    Rigidbody? _vehicleBody;
    Transform? _kitOf;

    /// <summary>Sets the path and starts again from its beginning.</summary>
    public void SetPath(AutopilotWaypoint[] path)
    {
        waypoints = path ?? Array.Empty<AutopilotWaypoint>();
        _measured = null;
        _segment = 0;
    }

    protected internal override void Update()
    {
        if (vehicle == null || vehicle.gameObject.IsDestroyed)
        {
            Release();
            return;
        }
        Steer(vehicle);
        if (feedGamepad) gameObject.Engine.Input.SetGamepad(horizontal, vertical, jump);
    }

    protected internal override void OnDisable() => Release();

    void Release()
    {
        horizontal = vertical = 0f;
        jump = false;
        if (feedGamepad) gameObject.Engine.Input.SetGamepad(0f, 0f, false);
    }

    /// <summary>Works out the inputs for the vehicle's current pose (called each frame by <see cref="Update"/>).</summary>
    public void Steer(Transform car)
    {
        Measure();
        if (_cumulative.Length < 2)
        {
            horizontal = vertical = 0f;
            jump = false;
            return;
        }
        BindKit(car);
        var pos = car.position;
        var velocity = _vehicleBody?.velocity ?? Vector3.Zero;
        float speed = Vector3.Dot(velocity, car.forward);
        bool airborne = _vehicleKit != null && _vehicleKit.groundedWheels == 0;

        distanceAlong = Track(pos);
        bool jumping = airborne || JumpNear(distanceAlong, MathF.Max(8f, speed * 0.8f));

        // Steering: aim the front wheels at a point ahead on the path.
        float look = MathF.Max(minLookAhead, MathF.Abs(speed) * lookAheadTime);
        var aim = PointAt(distanceAlong + look) - pos;
        var local = Vector3.Transform(aim, Quaternion.Conjugate(car.rotation));
        float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)); // positive: target to the left
        float wheelbase = 2.6f, maxSteer = 30f;
        if (_vehicleKit != null)
        {
            var k = _vehicleKit;
            wheelbase = k.wheelbase;
            maxSteer = k.SteerLimit(speed);
        }
        float planar = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float wheelAngle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / MathF.Max(1f, planar)) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(-wheelAngle / MathF.Max(1f, maxSteer), -1f, 1f);
        if (jumping) steer *= airborne ? 0.3f : 0.5f;
        horizontal = steer;

        // Speed: the slowest the path allows from here on, given the braking distance.
        float wanted = PlannedSpeed(distanceAlong, MathF.Max(0f, speed));
        float error = wanted - speed;
        float pedal = Math.Clamp(0.3f + error * 0.4f, -1f, 1f);
        if (jumping) pedal = Math.Max(pedal, error > -1.5f ? 0.2f : 0f); // no braking into or over a jump
        if (speed < 3f) pedal = Math.Max(pedal, 0.3f); // a pressed brake at a standstill would reverse
        if (finished) pedal = speed > 0.5f ? -1f : 0f;
        vertical = pedal;
        jump = false;
    }

    void BindKit(Transform car)
    {
        if (_kitOf == car) return;
        _kitOf = car;
        _vehicleKit = car.gameObject.GetComponent<RaycastVehicle>();
        _vehicleBody = car.gameObject.GetComponent<Rigidbody>();
    }

    void Measure()
    {
        if (ReferenceEquals(_measured, waypoints) && _cumulative.Length == waypoints.Length) return;
        _measured = waypoints;
        _cumulative = new float[waypoints.Length];
        float sum = 0f;
        for (int i = 1; i < waypoints.Length; i++)
        {
            sum += Vector3.Distance(waypoints[i - 1].position, waypoints[i].position);
            _cumulative[i] = sum;
        }
        _length = sum;
        _segment = Math.Clamp(_segment, 0, Math.Max(0, waypoints.Length - 2));
    }

    /// <summary>Distance along the path of the point nearest the vehicle, searching near the last segment so loops and crossings do not confuse it.</summary>
    float Track(Vector3 pos)
    {
        int last = waypoints.Length - 2;
        int from = Math.Max(0, _segment - 2), to = Math.Min(last, _segment + 10);
        float best = float.MaxValue, along = _cumulative[_segment];
        int bestSegment = _segment;
        for (int i = from; i <= to; i++)
        {
            var a = waypoints[i].position;
            var b = waypoints[i + 1].position;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(pos - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(pos, a + ab * u);
            if (d < best)
            {
                best = d;
                bestSegment = i;
                along = _cumulative[i] + u * MathF.Sqrt(len2);
            }
        }
        _segment = bestSegment;
        return along;
    }

    Vector3 PointAt(float s)
    {
        if (s >= _length)
        {
            // Past the end: keep heading the way the last piece points.
            var a = waypoints[^2].position;
            var b = waypoints[^1].position;
            var dir = b - a;
            return dir.LengthSquared() > 1e-6f ? b + Vector3.Normalize(dir) * (s - _length) : b;
        }
        int i = Math.Max(0, _segment);
        while (i < _cumulative.Length - 2 && _cumulative[i + 1] < s) i++;
        float seg = _cumulative[i + 1] - _cumulative[i];
        float u = seg > 1e-6f ? Math.Clamp((s - _cumulative[i]) / seg, 0f, 1f) : 0f;
        return Vector3.Lerp(waypoints[i].position, waypoints[i + 1].position, u);
    }

    float PlannedSpeed(float s, float speed)
    {
        int i = _segment;
        float seg = _cumulative[i + 1] - _cumulative[i];
        float u = seg > 1e-6f ? Math.Clamp((s - _cumulative[i]) / seg, 0f, 1f) : 0f;
        float wanted = MathUtil.Lerp(waypoints[i].targetSpeed, waypoints[i + 1].targetSpeed, u);
        float horizon = speed * speed / (2f * planningDeceleration) + 15f;
        for (int j = i + 1; j < waypoints.Length && _cumulative[j] - s <= horizon; j++)
        {
            float d = MathF.Max(0f, _cumulative[j] - s - 3f);
            float allowed = MathF.Sqrt(waypoints[j].targetSpeed * waypoints[j].targetSpeed + 2f * planningDeceleration * d);
            if (allowed < wanted) wanted = allowed;
        }
        return wanted;
    }

    bool JumpNear(float s, float range)
    {
        for (int j = Math.Max(0, _segment - 1); j < waypoints.Length && _cumulative[j] - s <= range; j++)
            if (waypoints[j].jump && _cumulative[j] >= s - range) return true;
        return false;
    }
}
