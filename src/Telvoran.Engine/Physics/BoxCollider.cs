namespace Telvoran.Engine;

/// <summary>A box collider: <see cref="center"/> and <see cref="size"/> in the object's space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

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
