namespace Telvoran.Engine;

public enum DriveType { RearWheels, FrontWheels, AllWheels }

/// <summary>
/// An arcade car on four ray-cast wheels: each physics step every wheel casts down for the ground, pushes
/// the body up with a spring and damper, and grips the ground along and across its rolling direction.
/// Anti-roll bars, a low centre of mass and tyre forces lifted towards it keep it on its wheels on a
/// straight deck; in the air a light assist turns it level with its flight path so it lands upright.
/// Needs a <see cref="Rigidbody"/> and a chassis <see cref="BoxCollider"/> on its object (added when missing).
/// </summary>
public sealed class RaycastVehicle : Component
{
    // Share of the lateral (and braking) slip a tyre takes out in one step; all of it at four wheels at once overshoots.
    const float SlipResponse = 0.6f;
    const float Gravity = 9.81f;
    // A face more than 60 degrees off the car's up (a wall's side) is no ground: the spring pushes along the
    // car's up, so taking a wall for the road lifts the car up the wall and over it.
    const float MinGroundUp = 0.5f;

    public float topSpeed = 38f;
    public float reverseSpeed = 9f;
    /// <summary>Total driving force at the wheels, in newtons: the acceleration.</summary>
    public float motorForce = 9000f;
    public float brakeForce = 14000f;
    /// <summary>Sideways friction coefficient of the tyres.</summary>
    public float grip = 1.5f;
    public float forwardGrip = 1.7f;
    /// <summary>Share of the rear tyres' sideways grip left under full handbrake.</summary>
    public float handbrakeGrip = 0.45f;
    /// <summary>Share of the rear tyres' grip a pulled handbrake turns into braking (the locked wheels slide).</summary>
    public float handbrakeBite = 0.9f;
    public float mass = 1200f;
    /// <summary>Steering lock at walking pace, in degrees.</summary>
    public float maxSteerAngle = 32f;
    /// <summary>
    /// Sideways acceleration (m/s²) full lock asks for once the car is quick: the lock narrows with speed so
    /// that it never asks for more, as desktop racers steer, and a tap of a key stays a small correction.
    /// </summary>
    public float steerLateralAcceleration = 11f;
    /// <summary>Natural frequency of the suspension with the car at rest, in hertz.</summary>
    public float suspensionFrequency = 1.7f;
    /// <summary>Damping ratio of the suspension (1 = no bounce).</summary>
    public float suspensionDamping = 0.45f;
    /// <summary>Anti-roll bar stiffness as a share of the spring rate.</summary>
    public float antiRoll = 1f;
    /// <summary>Newtons of downforce per (m/s) squared of speed, per tonne of the vehicle.</summary>
    public float downforce = 1.2f;
    /// <summary>Turn rate the steering gives in the air, in rad/s squared.</summary>
    public float airControl = 2f;
    /// <summary>How firmly the car is turned level with its flight path in the air.</summary>
    public float uprightStrength = 8f;
    /// <summary>How far tyre forces act up from the ground towards the centre of mass (0..1); higher rolls less.</summary>
    public float tyreForceLift = 0.6f;
    /// <summary>How quickly the car slows off the pedal, in m/s².</summary>
    public float coastDeceleration = 1.5f;
    /// <summary>Yaw rate (rad/s) the car may turn beyond what its steering asks before it is held back.</summary>
    public float yawAllowance = 0.12f;
    public DriveType driveType = DriveType.RearWheels;
    /// <summary>Centre of mass relative to the chassis box centre.</summary>
    public Vector3 centerOfMassOffset = new(0f, -0.35f, 0f);
    public int groundLayers = Physics.AllLayers;

    /// <summary>Front left, front right, rear left, rear right; made from the chassis box when empty.</summary>
    public WheelState[] wheels = Array.Empty<WheelState>();

    // Driver input beyond the wheel commands, set by the car mover.
    public float handbrake;
    public float steerInput;

    Rigidbody? _body;
    BoxCollider? _chassis;

    public Rigidbody? body => _body;
    public BoxCollider? chassis => _chassis;

    /// <summary>Speed along the car's forward axis in m/s; negative when reversing.</summary>
    public float forwardSpeed { get; private set; }
    public float speed => _body != null ? _body.velocity.Length() : 0f;
    public int groundedWheels { get; private set; }
    public bool isGrounded => groundedWheels > 0;
    public int drivenWheelCount
    {
        get
        {
            int n = 0;
            foreach (var w in wheels) if (IsDriven(w)) n++;
            return n;
        }
    }

    public bool IsDriven(WheelState w) => driveType == DriveType.AllWheels || (w.isFront ? driveType == DriveType.FrontWheels : driveType == DriveType.RearWheels);

    protected internal override void Awake()
    {
        _chassis = GetComponent<BoxCollider>();
        if (_chassis == null)
        {
            GameLog.Warning("RaycastVehicle on " + name + " has no chassis BoxCollider; adding a default one");
            _chassis = gameObject.AddComponent<BoxCollider>();
            _chassis.size = new Vector3(1.8f, 0.6f, 4f);
        }
        _body = GetComponent<Rigidbody>();
        if (_body == null)
        {
            GameLog.Warning("RaycastVehicle on " + name + " has no Rigidbody; adding one");
            _body = gameObject.AddComponent<Rigidbody>();
        }
        _body.keepAwake = true;
        // At a 25 Hz step a car meeting a rail 17 degrees across its path at 40 m/s sinks 0.45 m into it before
        // a discrete contact is seen: more than the rail is thick, with the wheels' rays starting inside it.
        _body.continuousCollision = true;
        // The presets' steps do not divide their frames: without this the car stutters against the world.
        _body.interpolate = true;
        _body.mass = mass;
        _body.drag = 0.02f;
        _body.angularDrag = 0.3f;
        _body.centerOfMass = _chassis.center + centerOfMassOffset;
        if (wheels.Length == 0) wheels = VehicleBuilder.AddWheels(this);
        foreach (var w in wheels)
        {
            if (w == null || w.hasCenter) continue;
            w.center = w.transform.parent == transform ? w.transform.localPosition : transform.InverseTransformPoint(w.transform.position);
            w.hasCenter = true;
        }
        MarkFrontWheels();
    }

    /// <summary>Wheels set up by hand without saying which steer: those ahead of the middle do.</summary>
    void MarkFrontWheels()
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in wheels)
        {
            if (w == null) continue;
            if (w.isFront) return;
            sum += w.center.Z;
            n++;
        }
        if (n < 2) return;
        float middle = sum / n;
        foreach (var w in wheels)
            if (w != null) w.isFront = w.center.Z > middle;
    }

    /// <summary>Distance between the front and rear axles.</summary>
    public float wheelbase
    {
        get
        {
            float front = float.NegativeInfinity, rear = float.PositiveInfinity;
            foreach (var w in wheels)
            {
                if (w == null) continue;
                if (w.isFront) front = MathF.Max(front, w.center.Z);
                else rear = MathF.Min(rear, w.center.Z);
            }
            return float.IsFinite(front) && float.IsFinite(rear) ? MathF.Max(0.5f, front - rear) : 2.6f;
        }
    }

    /// <summary>Holds the vehicle upright about its rolling axis on the ground, as for a motorbike on a narrow track.</summary>
    public bool holdUpright;

    /// <summary>Two wheels in line (a motorbike) cannot stand by themselves; the kit holds them upright.</summary>
    public bool selfBalancing => wheels.Length < 3 || holdUpright;

    /// <summary>The steering angle of the front wheels, in degrees (positive right).</summary>
    public float steerAngle
    {
        get
        {
            foreach (var w in wheels)
                if (w != null && w.isFront) return w.steerAngle;
            return 0f;
        }
    }

    /// <summary>The steering angle (degrees) full lock gives at <paramref name="speed"/> m/s.</summary>
    public float SteerLimit(float speed)
    {
        float v = MathF.Max(1f, MathF.Abs(speed));
        float byGrip = MathF.Atan(wheelbase * steerLateralAcceleration / (v * v)) * MathUtil.Rad2Deg;
        return MathF.Min(maxSteerAngle, byGrip);
    }

    protected internal override void FixedUpdate()
    {
        var rb = _body;
        if (rb == null || !rb.InWorld || wheels.Length == 0) return;
        if (rb.mass != mass && mass > 0f) rb.mass = mass;

        float dt = gameObject.Engine.Clock.FixedDeltaTime;
        var t = transform;
        var up = t.up;
        var velocity = rb.velocity;
        forwardSpeed = Vector3.Dot(velocity, t.forward);

        float share = rb.mass / wheels.Length;
        float omega = 2f * MathF.PI * suspensionFrequency;
        float spring = share * omega * omega;
        float damper = 2f * suspensionDamping * MathF.Sqrt(spring * share);
        var com = rb.worldCenterOfMass;

        int grounded = 0;
        foreach (var w in wheels)
        {
            if (w == null) continue;
            w.StepFromSteerAngle = w.StepSteerAngle;
            w.StepSteerAngle = w.steerAngle;
            if (CastWheel(w, t, up, rb, share, spring, damper, com, dt)) grounded++;
        }
        groundedWheels = grounded;
        if (grounded > 0) HoldOnMovingGround(rb);

        if (wheels.Length >= 4)
        {
            AntiRoll(wheels[0], wheels[1], spring * antiRoll, t, up, rb);
            AntiRoll(wheels[2], wheels[3], spring * antiRoll, t, up, rb);
        }
        bool onGround = selfBalancing ? grounded >= 1 : grounded >= 2;
        if (onGround)
        {
            rb.AddForce(-up * (downforce * rb.mass * 0.001f * forwardSpeed * forwardSpeed));
            HoldYaw(rb, up);
            if (selfBalancing) Balance(t, rb);
        }
        else AirAssist(t, rb, velocity);
    }

    bool CastWheel(WheelState w, Transform t, Vector3 up, Rigidbody rb, float share, float spring, float damper, Vector3 com, float dt)
    {
        var mount = t.TransformPoint(w.center + new Vector3(0f, w.suspensionDistance, 0f));
        float reach = w.suspensionDistance + w.radius;
        if (!Physics.Raycast(mount, -up, out var hit, reach, groundLayers, rb) || Vector3.Dot(hit.normal, up) < MinGroundUp)
        {
            w.isGrounded = false;
            w.compression = 0f;
            w.load = 0f;
            w.groundCollider = null;
            w.sidewaysFriction.stiffness = 1f;
            w.forwardFriction.stiffness = 1f;
            SpinFree(w);
            return false;
        }

        float x = reach - hit.distance;
        float rate = w.isGrounded ? (x - w.compression) / dt : 0f;
        float load = Math.Clamp(spring * x + damper * rate, 0f, share * Gravity * 8f);
        w.isGrounded = true;
        w.compression = x;
        w.load = load;
        w.hitPoint = hit.point;
        w.hitNormal = hit.normal;
        w.groundCollider = hit.collider;
        rb.AddForceAtPosition(up * load, hit.point);

        // The tyre: along its rolling direction (drive, brake) and across it (grip).
        var n = hit.normal;
        var heading = Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, -w.steerAngle * MathUtil.Deg2Rad));
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-6f) return true;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);
        var v = rb.GetPointVelocity(hit.point);
        float vLong = Vector3.Dot(v, fwd);
        float vLat = Vector3.Dot(v, side);

        float gripScale = w.isFront ? 1f : MathUtil.Lerp(1f, handbrakeGrip, handbrake);
        float latMax = grip * gripScale * load;
        float latWanted = -vLat * share * SlipResponse / dt;
        float lat = Math.Clamp(latWanted, -latMax, latMax);

        float drive = w.motorTorque / w.radius;
        float brake = Math.Max(0f, w.brakeTorque / w.radius);
        if (!w.isFront && handbrake > 0f) brake = MathF.Max(brake, handbrake * handbrakeBite * forwardGrip * load);
        if (drive == 0f && brake == 0f)
            brake = MathF.Abs(vLong) < 0.8f ? share * 4f      // parked: hold still on a slope
                                           : share * coastDeceleration; // off the pedal: rolling and engine drag
        float stop = MathF.Abs(vLong) * share * SlipResponse / dt;
        float lngMax = forwardGrip * load;
        float lng = drive - MathF.Sign(vLong) * MathF.Min(brake, stop);
        bool locked = lng < -lngMax || lng > lngMax;
        lng = Math.Clamp(lng, -lngMax, lngMax);

        // Above the grip limit the tyre slides; the wider the slip angle, the less grip it reports.
        float slipDegrees = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 1f)) * MathUtil.Rad2Deg;
        float slide = MathF.Abs(latWanted) > latMax ? Math.Clamp(1f - (slipDegrees - 4f) / 16f, 0.35f, 1f) : 1f;
        w.sidewaysFriction.stiffness = gripScale * slide;
        w.forwardFriction.stiffness = locked ? 0.4f : 1f;

        var at = hit.point + up * (Vector3.Dot(com - hit.point, up) * Math.Clamp(tyreForceLift, 0f, 1f));
        rb.AddForceAtPosition(fwd * lng + side * lat, at);

        bool wheelLocked = !w.isFront && handbrake > 0.5f;
        w.rpm = wheelLocked ? 0f : vLong / (2f * MathF.PI * w.radius) * 60f;
        return true;
    }

    /// <summary>
    /// A car standing on something code moves (a rising platform) leaves it no faster than
    /// <see cref="MaxLeaveSpeed"/> along its face, relative to it. Contacts that push the car out of a part
    /// that rose into it, and the springs it pressed in, would otherwise throw it far faster than the part moved.
    /// </summary>
    void HoldOnMovingGround(Rigidbody rb)
    {
        var v = rb.velocity;
        bool changed = false;
        foreach (var w in wheels)
        {
            if (w == null || !w.isGrounded || w.groundCollider is not { MovedByCode: true, StaticBody: { } ground }) continue;
            var n = w.hitNormal;
            float leaving = Vector3.Dot(v - ground.Velocity.ToNumerics(), n);
            if (leaving <= MaxLeaveSpeed) continue;
            v -= n * (leaving - MaxLeaveSpeed);
            changed = true;
        }
        if (changed) rb.velocity = v;
    }

    const float MaxLeaveSpeed = 2f;

    void SpinFree(WheelState w)
    {
        // In the air a driven wheel runs up towards the speed its motor asks for; a braked one stops.
        float target = w.brakeTorque > 0f ? 0f
            : w.motorTorque > 0f ? topSpeed
            : w.motorTorque < 0f ? -reverseSpeed
            : w.rpm * (2f * MathF.PI * w.radius) / 60f * 0.98f;
        w.rpm = MathUtil.Lerp(w.rpm, target / (2f * MathF.PI * w.radius) * 60f, 0.05f);
    }

    void AntiRoll(WheelState left, WheelState right, float stiffness, Transform t, Vector3 up, Rigidbody rb)
    {
        if (left == null || right == null || (!left.isGrounded && !right.isGrounded)) return;
        float force = (left.compression - right.compression) * stiffness;
        if (left.isGrounded) rb.AddForceAtPosition(up * force, t.TransformPoint(left.center));
        if (right.isGrounded) rb.AddForceAtPosition(-up * force, t.TransformPoint(right.center));
    }

    /// <summary>
    /// Lets the car turn about as fast as its steering asks, and a little faster when the rear slides, so a
    /// pulled handbrake makes a drift rather than a spin.
    /// </summary>
    void HoldYaw(Rigidbody rb, Vector3 up)
    {
        float steer = steerAngle * MathUtil.Deg2Rad;
        float speed = MathF.Abs(forwardSpeed);
        // What the wheels point at, but no more than the tyres can hold at this speed.
        float asked = MathF.Min(speed * MathF.Abs(MathF.Tan(steer)) / wheelbase, grip * Gravity / MathF.Max(1f, speed));
        float limit = asked + yawAllowance + handbrake * 0.4f;
        float yaw = Vector3.Dot(rb.angularVelocity, up);
        float excess = yaw - Math.Clamp(yaw, -limit, limit);
        if (excess != 0f) rb.AddTorque(up * (-excess * 25f), ForceMode.Acceleration);
    }

    /// <summary>Holds a two-wheeler upright about its rolling axis.</summary>
    void Balance(Transform t, Rigidbody rb)
    {
        var forward = t.forward;
        var level = MathUtil.LookRotation(forward, Vector3.UnitY);
        var error = JitterMath.AngularVelocity(t.rotation, level, 1f);
        float roll = Vector3.Dot(error, forward);
        float rollSpin = Vector3.Dot(rb.angularVelocity, forward);
        rb.AddTorque(forward * (roll * 60f - rollSpin * 12f), ForceMode.Acceleration);
    }

    void AirAssist(Transform t, Rigidbody rb, Vector3 velocity)
    {
        var heading = t.forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-4f)
        {
            heading = velocity;
            heading.Y = 0f;
            if (heading.LengthSquared() < 1e-4f) return;
        }
        heading = Vector3.Normalize(heading);

        // Level, with the nose along the flight path (within limits), heading left alone.
        float pitch = 0f;
        float flat = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        if (velocity.LengthSquared() > 25f) pitch = Math.Clamp(MathF.Atan2(velocity.Y, flat), -0.6f, 0.5f);
        var targetForward = heading * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch);
        var targetUp = Vector3.UnitY * MathF.Cos(pitch) - heading * MathF.Sin(pitch);
        var target = MathUtil.LookRotation(targetForward, targetUp);

        var error = JitterMath.AngularVelocity(t.rotation, target, 1f);
        var spin = rb.angularVelocity;
        float yawSpin = Vector3.Dot(spin, Vector3.UnitY);
        var tilt = spin - Vector3.UnitY * yawSpin;
        float k = Math.Max(0f, uprightStrength);
        var accel = error * k - tilt * (1.6f * MathF.Sqrt(k));
        accel += Vector3.UnitY * (-steerInput * airControl - yawSpin * 0.5f);
        rb.AddTorque(accel, ForceMode.Acceleration);
    }

    /// <summary>
    /// How far the wheel is drawn pushed in: down to the ground its last step found, from where the chassis is
    /// drawn. The chassis is drawn between steps; a wheel drawn at the step's own travel would sink into the
    /// road or float over it on the frames between, as the chassis takes a landing or a bump.
    /// </summary>
    static float DrawnTravel(WheelState w, Transform t, Vector3 up)
    {
        if (!w.isGrounded) return 0f;
        float facing = Vector3.Dot(up, w.hitNormal);
        if (facing < MinGroundUp) return Math.Min(w.compression, w.suspensionDistance);
        var mount = t.TransformPoint(w.center + new Vector3(0f, w.suspensionDistance, 0f));
        float reachToGround = Vector3.Dot(mount - w.hitPoint, w.hitNormal) / facing;
        return Math.Clamp(w.suspensionDistance + w.radius - reachToGround, 0f, w.suspensionDistance);
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.deltaTime;
        var t = transform;
        var up = t.up;
        // Drawn between its last two steps (as the physics world shows the chassis), the wheels steer along.
        bool between = _body is { interpolate: true, isKinematic: false, HasStepFrom: true };
        float share = gameObject.Engine.FixedStepFraction;
        foreach (var w in wheels)
        {
            if (w == null || w.transform == t) continue;
            float travel = DrawnTravel(w, t, up);
            float steer = between ? MathUtil.Lerp(w.StepFromSteerAngle, w.StepSteerAngle, share) : w.steerAngle;
            var local = w.center + new Vector3(0f, travel, 0f);
            w.SpinDegrees = (w.SpinDegrees + w.rpm * 6f * dt) % 360f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer * MathUtil.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinDegrees * MathUtil.Deg2Rad);
            var wt = w.transform;
            if (wt.parent == t)
            {
                wt.localPosition = local;
                wt.localRotation = turn;
            }
            else
            {
                wt.position = t.TransformPoint(local);
                wt.rotation = t.rotation * turn;
            }
        }
    }
}
