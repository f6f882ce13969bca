/*
 * Keeps a scene object's local placement and derives its world placement through the chain of
 * parents. The world matrix is cached: setters mark the object and its descendants dirty, and the
 * next read rebuilds it, pulling the parents' matrices up to date first. World rotation and scale
 * are not cached but computed up the chain on each read. World setters convert into the parent's
 * space and store local values, and SetParent uses them to hold an object in place while its
 * parent changes.
 */
namespace Telvoran.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is right-handed with
/// +Y up; an object's forward is its local +Z and its right is local -X. Euler angles are degrees, applied
/// about Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, every ancestor's matrix is up to date too, since rebuilding reads the
    /// parent's; any change to local values or parent must go through MarkDirty.
    /// </summary>
    bool _worldDirty = true;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    /// <summary>
    /// A live view, not a copy: reparenting a child while enumerating it breaks the loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors multiply from the left, so scale comes first, then rotation, translation
                // and the parent. With scale 2 and position (10,0,0), the local point (1,0,0)
                // lands at (12,0,0).
                var local = Matrix4x4.CreateScale(_localScale)
                          * Matrix4x4.CreateFromQuaternion(_localRotation)
                          * Matrix4x4.CreateTranslation(_localPosition);
                _world = parent == null ? local : local * parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parent == null) { localPosition = value; return; }
            // For a parent at (10,0,0) with scale 2, the world position (12,0,0) becomes the local
            // (1,0,0).
            Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, parent.rotation);
        set
        {
            if (parent == null) { localRotation = value; return; }
            // Concatenate applies its first argument first, so the getter's later turn by the
            // parent cancels this inverse and gives value back.
            localRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotations, so under a turned, unevenly scaled
    /// parent it only approximates what the matrix does.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p != null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// Uses the rotation alone, so scale does not change the length of these directions.
    /// </summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    /// <summary>The object's right hand when it looks along forward with up on top (local -X).</summary>
    public Vector3 right => Vector3.Transform(-Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), _localRotation);

    /// <summary>Turns the object so its forward points at <paramref name="target"/>, keeping world up on top.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so self-parenting throws too, and it runs before anything
        // changes, leaving the hierarchy intact on a throw.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented to its own child");

        // Read before the parent changes, because these getters go through it.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        bool wasActive = gameObject.activeInHierarchy;
        // A transform in a scene is listed either among its parent's children or among the scene's
        // roots, so it leaves one before joining the other.
        if (parent != null) parent._children.Remove(this);
        else gameObject.Scene?.RemoveRoot(gameObject);

        parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (gameObject.Scene != newParent.gameObject.Scene) gameObject.MoveToScene(newParent.gameObject.Scene);
        }
        else gameObject.Scene?.AddRoot(gameObject);

        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            // World scale 6 under a parent of scale 2 gives local scale 3.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    static float Div(float a, float b) => Math.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.gameObject.name == name) return c;
        return null;
    }

    /// <summary>
    /// Stops early only at a leaf that is already dirty; otherwise the mark goes down the whole
    /// subtree, whose matrices all build on this one.
    /// </summary>
    void MarkDirty()
    {
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>
    /// Only drops the list entry: the child's parent still points here and its cached matrix is not
    /// marked.
    /// </summary>
    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);
}
