using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Telvoran.Engine;

/// <summary>
/// The physics of the loaded scenes on a Jitter2 world: deterministic, single-threaded, stepped at the fixed
/// step. Colliders and rigidbodies join while they are enabled on shown objects. Static colliders that code
/// moves, and kinematic bodies, follow their transforms with a matching velocity; dynamic bodies write their
/// pose back after each step. Trigger contacts are delivered at the end of the step.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    // A move larger than this in one step is a placement, not a motion.
    const float TeleportDistance = 2f;
    const float TeleportAngle = 0.8f;
    const float MinBoxSize = 1e-3f;

    World? _world;
    TriggerContacts? _triggers;
    readonly List<Rigidbody> _bodies = new();
    readonly SwapRemoveList<Collider> _colliders = new();
    readonly SwapRemoveList<Collider> _statics = new();
    // Statics to build at the next sync; Collider.StaticQueued says whether an entry still counts.
    readonly List<Collider> _pendingStatics = new();
    readonly List<Rigidbody> _pendingBodies = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<IDynamicTreeProxy> _overlaps = new();
    readonly List<PlacedBox> _placed = new();
    readonly List<(Collider A, Collider B)> _endedPairs = new();
    // How many shapes of a body touch a collider: the body's object hears one enter and one exit per collider.
    readonly Dictionary<long, int> _bodyTouches = new();
    readonly DynamicTree.RayCastFilterPre _rayFilter;
    readonly DynamicTree.RayCastFilterPost _rayFromInside;
    JBody? _rayIgnore;
    int _rayMask;
    int _nextId = 1;
    Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld()
    {
        _rayFilter = AcceptRayTarget;
        _rayFromInside = AcceptRayHit;
    }

    ~PhysicsWorld()
    {
        // The world keeps its bodies in unmanaged memory; give it back when the engine is gone.
        try { _world?.Dispose(); } catch (Exception) { /* nothing to report to at this point */ }
    }

    internal World World => _world ?? CreateWorld();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Rigidbodies and static colliders in the world, for diagnostics and benchmarks.</summary>
    public int RigidbodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Whether two colliders touched at the last step (at least one of them a trigger).</summary>
    public bool AreTouching(Collider a, Collider b) => _triggers != null && a.InWorld && b.InWorld && _triggers.IsTouching(a, b);

    World CreateWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJ(),
        };
        _triggers = new TriggerContacts(world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = _triggers;
        _world = world;
        return world;
    }

    // ---- joining and leaving ----

    internal void AddCollider(Collider c)
    {
        if (c.InWorld || !c.TryGetBox(out _, out _)) return;
        _ = World;
        c.World = this;
        if (c.PhysicsId == 0) c.PhysicsId = _nextId++;
        _colliders.Add(c);
        Host(c, FindHost(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        if (_triggers != null)
        {
            _endedPairs.Clear();
            _triggers.Forget(c, _endedPairs);
            foreach (var (a, b) in _endedPairs)
            {
                Untouch(a.Host, b);
                Untouch(b.Host, a);
            }
        }
        DropShape(c);
        Unhost(c);
        _colliders.Remove(c);
        c.World = null;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.InWorld) return;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        if (rb.keepAwake) body.DeactivationTime = TimeSpan.FromDays(3650);
        body.EnableCcd = rb.continuousCollision;
        rb.Body = body;
        rb.World = this;
        if (rb.PhysicsId == 0) rb.PhysicsId = _nextId++;
        _bodies.Add(rb);

        // Colliders already in the world on this object or below now belong to this body.
        _scratchColliders.Clear();
        foreach (var c in _colliders)
            if (FindHost(c) == rb && c.Host != rb) _scratchColliders.Add(c);
        foreach (var c in _scratchColliders)
        {
            DropShape(c);
            Unhost(c);
            Host(c, rb);
        }
        QueueRebuild(rb);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body == null) return;
        ShowStepped(rb);
        rb.HasStepFrom = false;
        var body = rb.Body;
        foreach (var (key, _) in _bodyTouches)
            if ((int)key == rb.PhysicsId) _bodyTouches.Remove(key);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        _pendingBodies.Remove(rb);
        rb.ResetMotion();

        // Its colliders stay in the world: as shapes of a body further up, or as static colliders.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        foreach (var c in _scratchColliders)
        {
            c.Shape = null;
            c.Host = null;
            Host(c, FindHost(c));
        }
        World.Remove(body);
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        if (c.World != this) return;
        if (c.Host != null) QueueRebuild(c.Host);
        else QueueStatic(c);
    }

    void QueueStatic(Collider c)
    {
        if (c.StaticQueued) return;
        c.StaticQueued = true;
        _pendingStatics.Add(c);
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        if (rb.World == this) QueueRebuild(rb);
    }

    void Host(Collider c, Rigidbody? host)
    {
        c.Host = host;
        if (host != null)
        {
            host.Colliders.Add(c);
            QueueRebuild(host);
        }
        else
        {
            _statics.Add(c);
            QueueStatic(c);
        }
    }

    void Unhost(Collider c)
    {
        if (c.Host != null)
        {
            c.Host.Colliders.Remove(c);
            QueueRebuild(c.Host);
            c.Host = null;
        }
        else
        {
            _statics.Remove(c);
            c.StaticQueued = false; // its entry in the pending list is passed over
        }
    }

    void DropShape(Collider c)
    {
        if (c.StaticBody != null)
        {
            World.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Shape != null && c.Host?.Body is { } body && c.Shape.RigidBody == body)
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        c.Shape = null;
    }

    void QueueRebuild(Rigidbody rb)
    {
        if (!rb.ShapesDirty)
        {
            rb.ShapesDirty = true;
            _pendingBodies.Add(rb);
        }
    }

    static Rigidbody? FindHost(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.InWorld) return rb;
        }
        return null;
    }

    // ---- building shapes ----

    /// <summary>Builds what joined or changed since the last step; steps and ray casts call it first.</summary>
    void Sync()
    {
        if (_pendingStatics.Count > 0)
        {
            for (int i = 0; i < _pendingStatics.Count; i++)
            {
                var c = _pendingStatics[i];
                if (!c.StaticQueued) continue;
                c.StaticQueued = false;
                if (c.World == this && c.Host == null) BuildStatic(c);
            }
            _pendingStatics.Clear();
        }
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                rb.ShapesDirty = false;
                if (rb.World == this) Rebuild(rb);
            }
            _pendingBodies.Clear();
        }
    }

    void BuildStatic(Collider c)
    {
        bool wasKinematic = c.StaticBody?.MotionType == MotionType.Kinematic;
        DropShape(c);
        c.TryGetBox(out var center, out var size);
        var t = c.transform;
        var scale = t.lossyScale;
        var body = World.CreateRigidBody();
        body.Tag = c;
        var shape = new ColliderShape(c, SafeSize(size * scale, c), Vector3.Zero, Quaternion.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = t.TransformPoint(center).ToJ();
        body.Orientation = t.rotation.ToJ();
        body.MotionType = wasKinematic ? MotionType.Kinematic : MotionType.Static;
        c.StaticBody = body;
        c.Shape = shape;
        c.PushedMatrix = t.localToWorldMatrix;
        c.PushedScale = scale;
    }

    readonly record struct PlacedBox(Collider Collider, Vector3 Center, Quaternion Rotation, Vector3 Size);

    void Rebuild(Rigidbody rb)
    {
        var body = rb.Body!;
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var origin = t.position;
        var rotation = t.rotation;
        var toLocal = Quaternion.Conjugate(rotation);

        // Each collider's box in the body's frame, its origin at the object's position.
        _placed.Clear();
        var centroid = Vector3.Zero;
        float solidVolume = 0f;
        foreach (var c in rb.Colliders)
        {
            c.TryGetBox(out var center, out var size);
            var ct = c.transform;
            var local = Vector3.Transform(ct.TransformPoint(center) - origin, toLocal);
            var localRot = Quaternion.Normalize(toLocal * ct.rotation);
            var box = SafeSize(size * ct.lossyScale, c);
            _placed.Add(new PlacedBox(c, local, localRot, box));
            if (c.isTrigger) continue;
            float v = box.X * box.Y * box.Z;
            centroid += local * v;
            solidVolume += v;
        }
        var com = rb.CenterOfMassSet ? rb.CenterOfMassSetting : solidVolume > 0f ? centroid / solidVolume : Vector3.Zero;

        var inertia = Matrix3.Zero;
        foreach (var p in _placed)
        {
            var shape = new ColliderShape(p.Collider, p.Size, p.Center - com, p.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            p.Collider.Shape = shape;
            p.Collider.StaticBody = null;
            if (!p.Collider.isTrigger) inertia += Matrix3.SolidBox(p.Size, p.Rotation, p.Center - com);
        }
        float mass = rb.mass;
        inertia = solidVolume > 0f ? inertia * (mass / solidVolume) : Matrix3.Diagonal(mass / 6f);
        var j = new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33);
        try { body.SetMassInertia(in j, mass, false); }
        catch (ArgumentException)
        {
            GameLog.Warning("Rigidbody on " + rb.gameObject.name + ": its shapes give no usable inertia; using a unit box");
            body.SetMassInertia(mass);
        }

        rb.ComLocal = com;
        body.Position = (origin + Vector3.Transform(com, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        rb.SyncedPosition = origin;
        rb.SyncedRotation = rotation;
    }

    static Vector3 SafeSize(Vector3 size, Collider c)
    {
        var s = JitterMath.Abs(size);
        if (s.X >= MinBoxSize && s.Y >= MinBoxSize && s.Z >= MinBoxSize && float.IsFinite(s.X + s.Y + s.Z)) return s;
        GameLog.Warning("Collider on " + c.gameObject.name + " has size " + size + "; using at least " + MinBoxSize + " on each side");
        return new Vector3(Fix(s.X), Fix(s.Y), Fix(s.Z));

        static float Fix(float v) => float.IsFinite(v) && v >= MinBoxSize ? v : MinBoxSize;
    }

    // ---- stepping ----

    protected internal override void FixedStep(float dt)
    {
        if (_world == null) return;
        Sync();
        FollowTransforms(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.interpolate) continue;
            rb.StepFromPosition = rb.SyncedPosition;
            rb.StepFromRotation = rb.SyncedRotation;
            rb.HasStepFrom = true;
        }
        _world.Step(dt, false);
        DetectKinematicTriggers();
        WriteBack();
        DeliverTriggers(_triggers!.EndStep());
    }

    void FollowTransforms(float dt)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var body = c.StaticBody;
            if (body == null) continue;
            var t = c.transform;
            var m = t.localToWorldMatrix;
            if (m == c.PushedMatrix)
            {
                // Came to rest after moving: stop there.
                if (body.MotionType == MotionType.Kinematic && body.IsActive)
                {
                    if (float.IsFinite(c.maxFollowSpeed)) Drive(body, c.transform.TransformPoint(CenterOf(c)), c.transform.rotation, dt, c.maxFollowSpeed);
                    else Drive(body, body.Position.ToNumerics(), body.Orientation.ToNumerics(), dt);
                }
                continue;
            }
            c.PushedMatrix = m;
            var scale = t.lossyScale;
            if (scale != c.PushedScale)
            {
                BuildStatic(c); // resized: a new shape, in its new place
                continue;
            }
            Drive(body, t.TransformPoint(CenterOf(c)), t.rotation, dt, c.maxFollowSpeed);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                var pos = rb.HasMovePosition ? rb.MoveTargetPosition : t.position;
                var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : t.rotation;
                Drive(body, pos + Vector3.Transform(rb.ComLocal, rot), rot, dt);
                continue;
            }

            if (rb.HasMovePosition || rb.HasMoveRotation || t.position != rb.SyncedPosition || t.rotation != rb.SyncedRotation)
            {
                // Placed by code: put the body where its transform (or the requested pose) now is.
                var pos = rb.HasMovePosition ? rb.MoveTargetPosition : t.position;
                var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : t.rotation;
                rb.HasMovePosition = rb.HasMoveRotation = false;
                body.Position = (pos + Vector3.Transform(rb.ComLocal, rot)).ToJ();
                body.Orientation = rot.ToJ();
                t.position = pos;
                t.rotation = rot;
                rb.SyncedPosition = t.position;
                rb.SyncedRotation = t.rotation;
            }

            if (rb.PendingVelocityChange != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.ToNumerics() + rb.PendingVelocityChange).ToJ();
                rb.PendingVelocityChange = Vector3.Zero;
            }
            if (rb.PendingAngularVelocityChange != Vector3.Zero)
            {
                body.AngularVelocity = (body.AngularVelocity.ToNumerics() + rb.PendingAngularVelocityChange).ToJ();
                rb.PendingAngularVelocityChange = Vector3.Zero;
            }
            body.Damping = (MathUtil.Clamp01(rb.drag * dt), MathUtil.Clamp01(rb.angularDrag * dt));
            if (rb.keepAwake && !body.IsActive) body.SetActivationState(true);
        }
    }

    static Vector3 CenterOf(Collider c)
    {
        c.TryGetBox(out var center, out _);
        return center;
    }

    /// <summary>
    /// Moves a non-dynamic body towards a pose over one step, so contacts see its speed; no faster than
    /// <paramref name="maxSpeed"/>, so a body held back goes on towards the pose over the next steps.
    /// </summary>
    static void Drive(JBody body, Vector3 position, Quaternion rotation, float dt, float maxSpeed = float.PositiveInfinity)
    {
        var current = body.Position.ToNumerics();
        var currentRot = body.Orientation.ToNumerics();
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        if (Vector3.Distance(position, current) > TeleportDistance || JitterMath.AngleBetween(currentRot, rotation) > TeleportAngle)
        {
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            body.Velocity = default;
            body.AngularVelocity = default;
            return;
        }
        var velocity = (position - current) / dt;
        float speed = velocity.Length();
        if (speed > maxSpeed) velocity *= maxSpeed / speed;
        body.Velocity = velocity.ToJ();
        body.AngularVelocity = JitterMath.AngularVelocity(currentRot, rotation, dt).ToJ();
    }

    // Frame code and the next steps work on the pose the physics has: the shown one goes back first.
    protected internal override void BeginFrame()
    {
        for (int i = 0; i < _bodies.Count; i++) ShowStepped(_bodies[i]);
    }

    static void ShowStepped(Rigidbody rb)
    {
        if (!rb.Showing) return;
        rb.Showing = false;
        var t = rb.transform;
        // Moved by code since it was shown: that placement stands, and the next step takes it up.
        if (t.position != rb.ShownPosition || t.rotation != rb.ShownRotation) return;
        t.position = rb.SyncedPosition;
        t.rotation = rb.SyncedRotation;
        // What the transform keeps of it, so the next step does not take a rounding for a placement.
        rb.SyncedPosition = t.position;
        rb.SyncedRotation = t.rotation;
    }

    protected internal override void FrameUpdate()
    {
        float share = Engine.FixedStepFraction;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.interpolate || !rb.HasStepFrom || rb.isKinematic) continue;
            var t = rb.transform;
            // Placed by code this frame: show it where it was put.
            if (t.position != rb.SyncedPosition || t.rotation != rb.SyncedRotation) continue;
            t.position = Vector3.Lerp(rb.StepFromPosition, rb.SyncedPosition, share);
            t.rotation = Quaternion.Slerp(rb.StepFromRotation, rb.SyncedRotation, share);
            rb.ShownPosition = t.position;
            rb.ShownRotation = t.rotation;
            rb.Showing = true;
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.isKinematic)
            {
                if (!rb.HasMovePosition && !rb.HasMoveRotation) continue;
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }
            else if (!body.IsActive) continue;
            var t = rb.transform;
            var rot = body.Orientation.ToNumerics();
            t.rotation = rot;
            t.position = body.Position.ToNumerics() - Vector3.Transform(rb.ComLocal, rot);
            rb.SyncedPosition = t.position;
            rb.SyncedRotation = t.rotation;
        }
    }

    // ---- triggers ----

    /// <summary>Jitter does not test moving kinematic shapes against static ones; triggers among them are found here.</summary>
    void DetectKinematicTriggers()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var body = c.StaticBody;
            if (body != null && c.Shape != null && body.MotionType == MotionType.Kinematic && body.IsActive) FindStillOverlaps(c.Shape);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.isKinematic || !rb.Body!.IsActive) continue;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
                if (colliders[k].Shape is { } s) FindStillOverlaps(s);
        }
    }

    void FindStillOverlaps(ColliderShape shape)
    {
        var box = shape.WorldBox();
        var bounds = box.Bounds();
        _overlaps.Clear();
        _world!.DynamicTree.Query(_overlaps, in bounds);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            if (_overlaps[i] is not ColliderShape other || other == shape) continue;
            if (!shape.Collider.isTrigger && !other.Collider.isTrigger) continue;
            var otherBody = other.RigidBody;
            if (otherBody == null || otherBody == shape.RigidBody || otherBody.MotionType == MotionType.Dynamic) continue;
            var otherBox = other.WorldBox();
            if (box.Overlaps(otherBox)) _triggers!.Record(shape.Collider, other.Collider);
        }
    }

    void DeliverTriggers(List<TriggerEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // A collider switched off by an earlier handler in this step no longer reports.
            if (e.Enter && (!e.A.InWorld || !e.B.InWorld)) continue;
            Deliver(e.A, e.B, e.Enter);
            Deliver(e.B, e.A, e.Enter);
        }
    }

    void Deliver(Collider self, Collider other, bool enter)
    {
        var own = self.gameObject;
        var host = self.Host;
        if (host == null)
        {
            DeliverTo(own, other, enter);
            return;
        }
        if (host.gameObject != own) DeliverTo(own, other, enter);
        // A chassis and its trigger shell entering the water together are one contact for the vehicle.
        long key = TriggerContacts.Key(host.PhysicsId, other.PhysicsId);
        _bodyTouches.TryGetValue(key, out int touching);
        if (enter)
        {
            _bodyTouches[key] = touching + 1;
            if (touching == 0) DeliverTo(host.gameObject, other, true);
        }
        else if (touching > 0)
        {
            if (touching > 1) _bodyTouches[key] = touching - 1;
            else
            {
                _bodyTouches.Remove(key);
                DeliverTo(host.gameObject, other, false);
            }
        }
    }

    void Untouch(Rigidbody? host, Collider other)
    {
        if (host == null) return;
        long key = TriggerContacts.Key(host.PhysicsId, other.PhysicsId);
        if (!_bodyTouches.TryGetValue(key, out int touching)) return;
        if (touching > 1) _bodyTouches[key] = touching - 1;
        else _bodyTouches.Remove(key);
    }

    static void DeliverTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Registered || c.IsDestroyedFlag || !ComponentTypeInfo.For(c.GetType()).HasTrigger) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) { Lifecycle.ReportException(c, ex); }
            if (!go.activeInHierarchy) return;
        }
    }

    protected internal override void SceneUnloaded()
    {
        // Leaving components take their bodies with them; this only sweeps up what a failed build left.
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].IsDestroyed) RemoveRigidbody(_bodies[i]);
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].IsDestroyed) RemoveCollider(_colliders[i]);
    }

    // ---- ray casts ----

    /// <summary>
    /// The nearest solid collider along a ray, within <paramref name="maxDistance"/>; triggers are passed
    /// through, and so is <paramref name="ignore"/> (a vehicle casting from inside itself). A collider the ray
    /// starts inside is not hit: the ray goes on out of it to what lies beyond.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, Rigidbody? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (_world == null || !(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Sync();
        var dir = direction / length;
        _rayIgnore = ignore?.Body;
        _rayMask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayFilter, _rayFromInside, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, _rayFromInside, out proxy, out normal, out lambda);
        }
        finally { _rayIgnore = null; }
        if (!found || proxy is not ColliderShape shape) return false;
        var n = normal.ToNumerics();
        float nl = n.Length();
        hit = new RaycastHit(origin + dir * lambda, nl > 0f ? n / nl : -dir, lambda, shape.Collider);
        return true;
    }

    // Jitter reports a ray that starts inside a shape as a hit right at the origin with no normal. Taken as a
    // hit it reads, for a wheel pressed into a wall, as ground under the axle with the spring fully in.
    static bool AcceptRayHit(DynamicTree.RayCastResult result)
        => result.Lambda > 0f || result.Normal.LengthSquared() > 1e-12f;

    bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        if (c.isTrigger) return false;
        if (_rayIgnore != null && shape.RigidBody == _rayIgnore) return false;
        int layer = c.gameObject.layer;
        return layer < 0 || layer > 31 || (_rayMask & (1 << layer)) != 0;
    }
}
