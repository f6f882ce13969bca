using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Telvoran.Engine;

/// <summary>How a push given to a <see cref="Rigidbody"/> is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over one physics step.</summary>
    Force,
    /// <summary>Metres per second squared over one step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object a moving body: dynamic (gravity, forces, contacts; its pose is written back to the
/// transform after each step) or kinematic (it follows its transform or <see cref="MovePosition"/>).
/// Colliders on the object and its children are the body's shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    float _drag;
    float _angularDrag = 0.05f;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    Vector3 _velocity, _angularVelocity;

    /// <summary>Never let this body fall asleep (vehicles: a sleeping body stops reporting contacts).</summary>
    public bool keepAwake;

    bool _continuousCollision;

    /// <summary>
    /// Finds contacts ahead along the body's motion in each step, so that a fast body stops at a thin wall
    /// instead of sinking half its width into it (or through it) before the contact is seen. Costs more per
    /// step: for vehicles.
    /// </summary>
    public bool continuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Shows the body between its last two physics steps, by the time the frame has run into the next one,
    /// instead of where the last step left it. A step that does not divide the frame (a 25 Hz step at 30
    /// frames a second) otherwise leaves the body standing still on some frames and jumping on the others.
    /// Frame code (Update) still sees the pose the physics has; LateUpdate and drawing see the shown one.
    /// </summary>
    public bool interpolate;

    // Physics bookkeeping; reset on a copy.
    internal PhysicsWorld? World;
    internal JBody? Body;
    internal int PhysicsId;
    internal List<Collider> Colliders = new();
    internal bool ShapesDirty;
    internal Vector3 ComLocal;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal Vector3 PendingVelocityChange, PendingAngularVelocityChange;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    // The pose before the last step, and the in-between pose last written to the transform.
    internal Vector3 StepFromPosition, ShownPosition;
    internal Quaternion StepFromRotation = Quaternion.Identity, ShownRotation = Quaternion.Identity;
    internal bool HasStepFrom, Showing;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    internal bool InWorld => Body != null;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                GameLog.Warning("Rigidbody on " + SafeName() + ": mass " + value + " is not a positive number; keeping " + _mass);
                return;
            }
            _mass = value;
            if (InWorld) ShapesDirtyAndQueue();
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { Body.Velocity = default; Body.AngularVelocity = default; }
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag: the share of speed lost per second (0 for none).</summary>
    public float drag
    {
        get => _drag;
        set => _drag = Math.Max(0f, value);
    }

    /// <summary>Angular drag: the share of spin lost per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = Math.Max(0f, value);
    }

    /// <summary>Centre of mass relative to the object's position, in its rotated frame; by default the middle of its solid shapes.</summary>
    public Vector3 centerOfMass
    {
        get => InWorld && !_centerOfMassSet ? ComLocal : _centerOfMass;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (InWorld) ShapesDirtyAndQueue();
        }
    }

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        if (InWorld) ShapesDirtyAndQueue();
    }

    public Vector3 worldCenterOfMass => Body != null ? Body.Position.ToNumerics() : transform.TransformPoint(_centerOfMass);

    public Vector3 velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && !_isKinematic) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && !_isKinematic) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's pose as the physics has it (the transform's after each step).</summary>
    public Vector3 position => Body != null ? Body.Position.ToNumerics() - Vector3.Transform(ComLocal, rotation) : transform.position;
    public Quaternion rotation => Body != null ? Body.Orientation.ToNumerics() : transform.rotation;

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _velocity;
        var r = worldPoint - Body.Position.ToNumerics();
        return Body.Velocity.ToNumerics() + Vector3.Cross(Body.AngularVelocity.ToNumerics(), r);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(force)) return;
        PendingVelocityChange += LinearChange(force, mode);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(force) || !IsFinite(worldPosition)) return;
        var dv = LinearChange(force, mode);
        PendingVelocityChange += dv;
        // The same push as an impulse about the centre of mass turns the body too.
        var impulse = dv * _mass;
        var arm = worldPosition - Body.Position.ToNumerics();
        PendingAngularVelocityChange += InverseInertiaWorld(Vector3.Cross(arm, impulse));
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(localForce, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !IsFinite(torque)) return;
        float dt = gameObject.Engine.Clock.FixedDeltaTime;
        PendingAngularVelocityChange += mode switch
        {
            ForceMode.Force => InverseInertiaWorld(torque * dt),
            ForceMode.Impulse => InverseInertiaWorld(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(localTorque, rotation), mode);

    /// <summary>Moves the body to a pose at the next step: a kinematic body sweeps there, a dynamic one is placed.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMovePosition = true;
        MoveTargetPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Stops all motion and drops pushes not yet applied; used when a vehicle is placed.</summary>
    public void ResetMotion()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        PendingVelocityChange = PendingAngularVelocityChange = Vector3.Zero;
        if (Body != null && !_isKinematic)
        {
            Body.Velocity = default;
            Body.AngularVelocity = default;
        }
    }

    public bool IsSleeping() => Body != null && !Body.IsActive;
    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    Vector3 LinearChange(Vector3 force, ForceMode mode)
    {
        float dt = gameObject.Engine.Clock.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    Vector3 InverseInertiaWorld(Vector3 angularImpulse)
    {
        var inv = Body!.Data.InverseInertiaWorld;
        var l = angularImpulse.ToJ();
        return Jitter2.LinearMath.JVector.Transform(l, inv).ToNumerics();
    }

    void ShapesDirtyAndQueue() => World?.OnRigidbodyChanged(this);

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassSetting => _centerOfMass;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    string SafeName()
    {
        try { return gameObject.name; } catch (InvalidOperationException) { return "(detached)"; }
    }

    protected internal override void OnEnable() => gameObject.Engine.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    protected internal override void OnCopied()
    {
        World = null;
        Body = null;
        PhysicsId = 0;
        Colliders = new List<Collider>();
        ShapesDirty = false;
        PendingVelocityChange = PendingAngularVelocityChange = Vector3.Zero;
        HasMovePosition = HasMoveRotation = false;
        HasStepFrom = Showing = false;
    }
}
