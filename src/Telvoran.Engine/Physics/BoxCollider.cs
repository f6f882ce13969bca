namespace Telvoran.Engine;

/// <summary>Which ends of a box (along its local Z) meet the next piece of a run laid end to end.</summary>
[Flags]
public enum BoxSeams { None = 0, Back = 1, Front = 2, Both = Back | Front }

/// <summary>A box collider: <see cref="center"/> and <see cref="size"/> in the object's space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    /// <summary>
    /// The ends of the box (along local Z: <see cref="BoxSeams.Back"/> is -Z) that meet the next piece of a
    /// longer run laid end to end, a deck or a wall built in pieces. Such an end is a seam, not a surface: a body
    /// sliding along the run would otherwise catch the next piece's end face, which the contacts ahead of a
    /// fast body see, and stop dead. Contacts on a seamed end are dropped; the top and side faces hold.
    /// </summary>
    public BoxSeams seams;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            MarkShapeChanged();
        }
    }

    internal override bool TryGetBox(out Vector3 boxCenter, out Vector3 boxSize)
    {
        boxCenter = _center;
        boxSize = _size;
        return true;
    }
}
