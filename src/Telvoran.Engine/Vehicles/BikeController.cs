namespace Telvoran.Engine;

/// <summary>Which view the follow camera takes of a vehicle.</summary>
public enum VehicleCameraView { Chase, FarChase, Cockpit }

/// <summary>A vehicle's camera settings: the view it prefers and its rider (or driver seat), which may be absent.</summary>
public sealed class BikeSettings
{
    readonly BikeController _owner;
    internal BikeSettings(BikeController owner) { _owner = owner; }
    internal BikeController Owner => _owner;

    public VehicleCameraView cameraView
    {
        get => _owner.CameraViewSetting;
        set => _owner.CameraViewSetting = value;
    }

    public Transform? rider
    {
        get => _owner.RiderSetting;
        set => _owner.RiderSetting = value;
    }
}

/// <summary>
/// The engine state a vehicle shows the game: revolutions, gear and speed, derived from the
/// <see cref="RaycastVehicle"/> on the same object with a simple automatic gearbox. Only the vehicle whose
/// <see cref="activeControl"/> is set reads the player's input.
/// </summary>
public sealed class BikeController : Component
{
    public bool activeControl = true;
    public float engineRPM;
    public float idleRPM = 900f;
    public float maxEngineRPM = 7000f;
    /// <summary>1 to <see cref="gearCount"/> forward, -1 in reverse.</summary>
    public int currentGear = 1;
    public int gearCount = 5;
    /// <summary>Speed in km/h.</summary>
    public float bikeSpeed;
    /// <summary>Front brake torque at a full press of the brake; a front wheel braked this hard skids.</summary>
    public float frontBrakePower;
    public WheelState? frontWheel;
    public WheelState? rearWheel;

    // The settings' data lives here so that copying a template carries it (and points the rider at the copy's).
    VehicleCameraView _cameraView;
    Transform? _rider;
    BikeSettings? _settings;
    RaycastVehicle? _vehicle;

    internal VehicleCameraView CameraViewSetting { get => _cameraView; set => _cameraView = value; }
    internal Transform? RiderSetting { get => _rider; set => _rider = value; }

    public BikeSettings settings
    {
        get
        {
            if (_settings == null || _settings.Owner != this) _settings = new BikeSettings(this);
            return _settings;
        }
    }

    public RaycastVehicle? vehicle => _vehicle ??= GetComponent<RaycastVehicle>();

    protected internal override void Start()
    {
        var v = vehicle;
        if (v == null || v.wheels.Length == 0) return;
        foreach (var w in v.wheels)
        {
            if (w == null) continue;
            if (w.isFront) frontWheel ??= w;
            else rearWheel ??= w;
        }
        if (frontBrakePower <= 0f && frontWheel != null)
            frontBrakePower = 0.9f * v.brakeForce / v.wheels.Length * frontWheel.radius;
    }

    protected internal override void Update()
    {
        var v = vehicle;
        if (v == null) return;
        bikeSpeed = v.speed * 3.6f;

        // Road speed the engine turns at: that of the driven wheels, which run free in the air.
        float wheelSpeed = 0f;
        int driven = 0;
        foreach (var w in v.wheels)
        {
            if (w == null || !v.IsDriven(w)) continue;
            wheelSpeed += w.rpm / 60f * 2f * MathF.PI * w.radius;
            driven++;
        }
        if (driven > 0) wheelSpeed /= driven;

        int gears = Math.Max(1, gearCount);
        float top = Math.Max(1f, v.topSpeed);
        if (wheelSpeed < -0.5f) currentGear = -1;
        else
        {
            if (currentGear < 1) currentGear = 1;
            if (currentGear < gears && wheelSpeed > GearTop(currentGear, gears, top) * 0.95f) currentGear++;
            else if (currentGear > 1 && wheelSpeed < GearTop(currentGear - 1, gears, top) * 0.7f) currentGear--;
        }
        float band = currentGear < 0 ? Math.Max(1f, v.reverseSpeed) : GearTop(currentGear, gears, top);
        float target = idleRPM + (maxEngineRPM - idleRPM) * MathUtil.Clamp01(MathF.Abs(wheelSpeed) / band);
        engineRPM = MathUtil.Lerp(engineRPM, target, 1f - MathF.Exp(-10f * Time.deltaTime));
    }

    static float GearTop(int gear, int gears, float topSpeed) => topSpeed * 1.05f * gear / gears;
}
