namespace Telvoran.Engine;

/// <summary>How much of a tyre's grip it has left; <see cref="stiffness"/> falls below 0.5 while it slides.</summary>
public struct WheelFriction
{
    public float stiffness;
}

/// <summary>
/// One wheel of a <see cref="RaycastVehicle"/>, on its own child object: the kit moves that object with the
/// suspension, steers it about the vehicle's up axis and spins it about its local X axis (the axle).
/// Torques are in newton-metres at the wheel, angles in degrees (positive steers right).
/// </summary>
public sealed class WheelState : Component
{
    /// <summary>Wheel centre with the suspension fully out, in the vehicle's local space; taken from the object's place when the vehicle wakes.</summary>
    public Vector3 center;
    public bool hasCenter;
    public float radius = 0.36f;
    /// <summary>Suspension travel above <see cref="center"/>.</summary>
    public float suspensionDistance = 0.35f;
    public bool isFront;

    // Commands, set by the car mover (or by hand) and read by the vehicle each physics step.
    public float motorTorque;
    public float brakeTorque;
    public float steerAngle;

    // State, written by the vehicle each physics step.
    public WheelFriction sidewaysFriction = new() { stiffness = 1f };
    public WheelFriction forwardFriction = new() { stiffness = 1f };
    public bool isGrounded;
    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float rpm;
    /// <summary>How far the suspension is pushed in, in metres.</summary>
    public float compression;
    /// <summary>Upward force of the suspension this step, in newtons (the tyre's load).</summary>
    public float load;
    public Vector3 hitPoint;
    public Vector3 hitNormal;
    public Collider? groundCollider;
    internal float SpinDegrees;
    // The steering the last two physics steps drove with, to draw the wheel turning between them.
    internal float StepFromSteerAngle, StepSteerAngle;
}
