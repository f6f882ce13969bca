using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Telvoran.Engine;

internal readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

/// <summary>
/// Jitter has no sensors: this filter, wrapped around the world's own, takes every contact that involves a
/// trigger out of the solver and records the pair instead. After each step the recorded set is compared with
/// the last one to find the pairs that began and ended touching. It also drops contacts on the joins of
/// boxes laid end to end (<see cref="BoxCollider.seams"/>).
/// </summary>
internal sealed class TriggerContacts : INarrowPhaseFilter
{
    readonly INarrowPhaseFilter? _inner;
    Dictionary<long, (Collider A, Collider B)> _current = new();
    Dictionary<long, (Collider A, Collider B)> _previous = new();
    readonly List<TriggerEvent> _events = new();

    public TriggerContacts(INarrowPhaseFilter? inner) { _inner = inner; }

    public int TouchingCount => _previous.Count;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.Collider.isTrigger || b.Collider.isTrigger))
        {
            Record(a.Collider, b.Collider);
            return false;
        }
        if (shapeA is ColliderShape sa && shapeB is ColliderShape sb
            && (OnSeam(sa, pointA, normal) || OnSeam(sb, pointB, normal) || OnMovingUnderside(sa, pointA, normal) || OnMovingUnderside(sb, pointB, normal)
                || PushesIntoWall(sa, sb, normal))) return false;
        return _inner == null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    // A normal within 45 degrees of a box's length axis is a contact on one of its end faces; the point on the
    // box says which end.
    static bool OnSeam(ColliderShape s, in JVector point, in JVector normal)
    {
        if (s.Collider is not BoxCollider { seams: not BoxSeams.None } box) return false;
        var body = s.RigidBody;
        var rotation = body.Orientation.ToNumerics();
        var along = Vector3.Transform(Vector3.UnitZ, rotation * s.LocalRotation);
        var n = normal.ToNumerics();
        if (MathF.Abs(Vector3.Dot(n, along)) <= 0.7071f * n.Length()) return false;
        var centre = body.Position.ToNumerics() + Vector3.Transform(s.LocalCenter, rotation);
        var end = Vector3.Dot(point.ToNumerics() - centre, along) > 0f ? BoxSeams.Front : BoxSeams.Back;
        return (box.seams & end) != 0;
    }

    // The underside of a part that code moves (a spring platform sinking back) pushes nothing down: pressing a
    // car into the deck beneath it, it would push the car through the deck.
    static bool OnMovingUnderside(ColliderShape s, in JVector point, in JVector normal)
    {
        if (!s.Collider.MovedByCode) return false;
        var body = s.RigidBody;
        var rotation = body.Orientation.ToNumerics() * s.LocalRotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var n = normal.ToNumerics();
        if (MathF.Abs(Vector3.Dot(n, up)) <= 0.7071f * n.Length()) return false;
        var centre = body.Position.ToNumerics() + Vector3.Transform(s.LocalCenter, body.Orientation.ToNumerics());
        return Vector3.Dot(point.ToNumerics() - centre, up) < -s.HalfExtents.Y + UndersideReach;
    }

    const float UndersideReach = 0.1f;

    // Pushes static colliders gave dynamic bodies, this step and the last (the normal runs from A to B).
    List<(RigidBody Body, Vector3 Push)> _wallPushes = new();
    List<(RigidBody Body, Vector3 Push)> _lastWallPushes = new();

    // A body pressed against a wall (a kerb, a rail, the deck) by a part that code moves gives way to
    // neither: both push without limit, and the part carries the body through a thin wall. The part's push
    // towards the wall is dropped instead, so the part passes through the body until it is clear.
    bool PushesIntoWall(ColliderShape a, ColliderShape b, in JVector normal)
    {
        var (typeA, typeB) = (a.RigidBody.MotionType, b.RigidBody.MotionType);
        var n = Vector3.Normalize(normal.ToNumerics());
        if (typeA == MotionType.Static && typeB == MotionType.Dynamic) _wallPushes.Add((b.RigidBody, n));
        else if (typeB == MotionType.Static && typeA == MotionType.Dynamic) _wallPushes.Add((a.RigidBody, -n));
        else if (a.Collider.MovedByCode && typeB == MotionType.Dynamic) return AgainstWall(b.RigidBody, n);
        else if (b.Collider.MovedByCode && typeA == MotionType.Dynamic) return AgainstWall(a.RigidBody, -n);
        return false;
    }

    bool AgainstWall(RigidBody body, Vector3 push)
    {
        foreach (var (pressed, wall) in _lastWallPushes)
            if (pressed == body && Vector3.Dot(push, wall) < -0.5f) return true;
        return false;
    }

    public void Record(Collider a, Collider b)
    {
        if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
        long key = Key(a.PhysicsId, b.PhysicsId);
        _current.TryAdd(key, (a, b));
    }

    public bool IsTouching(Collider a, Collider b)
        => _previous.ContainsKey(a.PhysicsId < b.PhysicsId ? Key(a.PhysicsId, b.PhysicsId) : Key(b.PhysicsId, a.PhysicsId));

    /// <summary>Compares this step's pairs with the last step's; the returned list lives until the next call.</summary>
    public List<TriggerEvent> EndStep()
    {
        _events.Clear();
        foreach (var (key, pair) in _previous)
        {
            if (_current.ContainsKey(key)) continue;
            // Resting bodies are not tested again, yet they still touch.
            if (IsResting(pair.A) && IsResting(pair.B)) _current[key] = pair;
            else _events.Add(new TriggerEvent(pair.A, pair.B, false));
        }
        foreach (var (key, pair) in _current)
            if (!_previous.ContainsKey(key)) _events.Add(new TriggerEvent(pair.A, pair.B, true));

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        (_lastWallPushes, _wallPushes) = (_wallPushes, _lastWallPushes);
        _wallPushes.Clear();
        return _events;
    }

    /// <summary>A collider left the world: its contacts end without a word. The pairs it was in go to <paramref name="ended"/>.</summary>
    public void Forget(Collider c, List<(Collider A, Collider B)> ended)
    {
        int id = c.PhysicsId;
        foreach (var (key, pair) in _previous)
            if ((int)(key >> 32) == id || (int)key == id)
            {
                _previous.Remove(key);
                ended.Add(pair);
            }
        foreach (var (key, _) in _current)
            if ((int)(key >> 32) == id || (int)key == id) _current.Remove(key);
    }

    public void Clear()
    {
        _previous.Clear();
        _current.Clear();
        _wallPushes.Clear();
        _lastWallPushes.Clear();
    }

    static bool IsResting(Collider c)
    {
        var body = c.Shape?.RigidBody;
        return body == null || body.MotionType == MotionType.Static || !body.IsActive;
    }

    internal static long Key(int low, int high) => ((long)high << 32) | (uint)low;
}
