namespace Telvoran.Engine;

/// <summary>A box collider: <see cref="center"/> and <see cref="size"/> in the object's space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    /// <summary>
    /// The box is one piece of a longer run laid end to end (a wall built in pieces): its ends along local Z
    /// meet the next piece and are seams, not surfaces. A body sunk into the run would otherwise catch the
    /// next piece's end face and stop dead; contacts pushing along the run are dropped, the side faces hold.
    /// </summary>
    public bool seamedEnds;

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
