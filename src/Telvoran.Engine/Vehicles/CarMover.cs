namespace Telvoran.Engine;

/// <summary>
/// Turns driver input into wheel commands for the <see cref="RaycastVehicle"/> on the same object:
/// motor torque on the driven wheels, brake torque, handbrake and a steering angle that narrows with speed.
/// </summary>
public sealed class CarMover : Component
{
    // Below this forward speed a pressed foot brake reverses instead of braking.
    const float ReverseBelow = 0.5f;

    RaycastVehicle? _vehicle;

    public float accelerator { get; private set; }
    public float footBrake { get; private set; }
    public float handbrake { get; private set; }
    public float steering { get; private set; }

    public RaycastVehicle? vehicle => _vehicle ??= GetComponent<RaycastVehicle>();

    /// <summary>
    /// Each input in -1..1. A positive accelerator drives forward (braking first if the car rolls back); a
    /// negative foot brake brakes while the car moves forward and then reverses; the handbrake locks the rear
    /// wheels and lets the rear slide; positive steering turns right.
    /// </summary>
    public void Move(float accelerator, float footBrake, float handbrake, float steering)
    {
        var v = vehicle;
        if (v == null) return;
        this.accelerator = Math.Clamp(Finite(accelerator), 0f, 1f);
        this.footBrake = Math.Clamp(Finite(footBrake), -1f, 1f);
        this.handbrake = Math.Clamp(Finite(handbrake), 0f, 1f);
        this.steering = Math.Clamp(Finite(steering), -1f, 1f);

        float speed = v.forwardSpeed;
        float drive = this.accelerator;
        float brake = 0f;
        float reverse = 0f;
        float pedal = this.footBrake < 0f ? -this.footBrake : 0f;
        if (pedal > 0f)
        {
            if (speed > ReverseBelow) brake = pedal;
            else reverse = pedal;
        }
        if (drive > 0f && speed < -ReverseBelow)
        {
            brake = Math.Max(brake, drive);
            drive = 0f;
        }

        float force = drive * v.motorForce * Taper(speed / Math.Max(1f, v.topSpeed))
                    - reverse * v.motorForce * 0.6f * Taper(-speed / Math.Max(1f, v.reverseSpeed));
        int driven = Math.Max(1, v.drivenWheelCount);
        float steerAngle = this.steering * v.SteerLimit(speed);
        // A pulled handbrake declutches: the locked rear wheels slow the car instead of fighting the motor.
        if (this.handbrake > 0.5f) force = 0f;
        int count = v.wheels.Length;
        foreach (var w in v.wheels)
        {
            if (w == null) continue;
            w.motorTorque = v.IsDriven(w) ? force / driven * w.radius : 0f;
            float brakeN = brake * v.brakeForce / Math.Max(1, count);
            w.brakeTorque = brakeN * w.radius;
            w.steerAngle = w.isFront ? steerAngle : 0f;
        }
        v.handbrake = this.handbrake;
        v.steerInput = this.steering;
    }

    /// <summary>Full force up to three quarters of the limit, then down to none at the limit.</summary>
    static float Taper(float fraction) => fraction < 0.75f ? 1f : Math.Clamp((1f - fraction) / 0.25f, 0f, 1f);

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
