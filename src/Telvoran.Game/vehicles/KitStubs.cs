// Temporary: stands in for the vehicle kit until it lands; deleted on that merge.
namespace Telvoran.Game;

public sealed class WheelFriction { public float stiffness = 1f; }
public sealed class WheelState { public WheelFriction sidewaysFriction = new(); public float brakeTorque; public float motorTorque; }
public sealed class BikeSettings { public int cameraView; public Transform? rider; }
public sealed class BikeController : Component
{
    public bool activeControl;
    public BikeSettings settings = new();
    public float engineRPM, maxEngineRPM = 7000, bikeSpeed, frontBrakePower = 1000;
    public int currentGear;
    /// <summary>
    /// Null until assigned; VehicleFactory fills them from wheels 0 and 2 of the vehicle.
    /// </summary>
    public WheelState? frontWheel, rearWheel;
    /// <summary>
    /// No conversion takes place, so whoever sets bikeSpeed must give it in km/h.
    /// </summary>
    public float SpeedKmh => bikeSpeed;
}
/// <summary>
/// Move has an empty body: calls compile and have no effect.
/// </summary>
public sealed class CarMover : Component { public void Move(float a, float b, float h, float s) { } }
public sealed class FollowCamera : Component
{
    public Transform? target; public int viewSwitchIndex; public int cameraView; public Transform? rider;
    /// <summary>
    /// Does nothing, so the camera stays where it was after this call.
    /// </summary>
    public void SnapBehindTarget() { }
}
