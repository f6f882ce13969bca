using JBody = Jitter2.Dynamics.RigidBody;

namespace Telvoran.Engine;

/// <summary>
/// A shape on a scene object that touches others; a trigger only reports contacts. It joins the physics
/// while it is enabled on a shown object: as a shape of the nearest <see cref="Rigidbody"/> on its object or
/// above it, or else as a static body of its own.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>
    /// For a static collider that code moves: the fastest (m/s) the physics lets it move, and so push what it
    /// meets. Faster moves are followed at this speed over the next steps. Unlimited by default.
    /// </summary>
    public float maxFollowSpeed = float.PositiveInfinity;

    // Physics bookkeeping; reset on a copy.
    internal PhysicsWorld? World;
    internal int PhysicsId;
    internal Rigidbody? Host;
    internal ColliderShape? Shape;
    internal JBody? StaticBody;
    internal Matrix4x4 PushedMatrix;
    internal Vector3 PushedScale;
    internal bool ShapeDirty;
    internal bool StaticQueued;

    /// <summary>The body this collider is a shape of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => World != null ? Host : null;

    internal bool InWorld => World != null;

    /// <summary>A static collider that code has moved: the physics drives it as a kinematic body.</summary>
    internal bool MovedByCode => StaticBody?.MotionType == Jitter2.Dynamics.MotionType.Kinematic;

    /// <summary>The box this collider stands for, in its object's own (unscaled) space; false when it has none.</summary>
    internal virtual bool TryGetBox(out Vector3 center, out Vector3 size)
    {
        center = Vector3.Zero;
        size = Vector3.Zero;
        return false;
    }

    /// <summary>Asks the physics to rebuild this collider's shape before the next step or ray cast.</summary>
    protected void MarkShapeChanged() => World?.OnColliderShapeChanged(this);

    protected internal sealed override void OnEnable() => gameObject.Engine.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);

    protected internal override void OnCopied()
    {
        World = null;
        PhysicsId = 0;
        Host = null;
        Shape = null;
        StaticBody = null;
        ShapeDirty = false;
        StaticQueued = false;
    }
}
