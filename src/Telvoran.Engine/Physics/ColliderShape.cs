/*
 * Gives a collider's box to Jitter as a shape fixed in its body's frame, and adds a
 * box-against-box test of its own. The placement is set only at construction, so PhysicsWorld
 * builds a new shape when a collider's size or place on the body changes. For triggers among
 * non-dynamic bodies, PhysicsWorld turns a shape into a world box, queries the tree with that
 * box's bounds, and settles each candidate with the exact overlap test.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Telvoran.Engine;

/// <summary>
/// A box placed in its body's frame, remembering the collider it stands for so that filters, ray casts and
/// trigger contacts can find their way back to scene objects.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    /// <summary>
    /// Takes the full size, already scaled, and halves it: (2, 1, 4) is kept as (1, 0.5, 2). On a
    /// rigidbody the centre is measured from the centre of mass, since that is where the body's
    /// position lies.
    /// </summary>
    public ColliderShape(Collider collider, Vector3 size, Vector3 localCenter, Quaternion localRotation)
        : base(new BoxShape(size.ToJ()), localCenter.ToJ(), localRotation.ToJMatrix())
    {
        Collider = collider;
        HalfExtents = size * 0.5f;
        LocalCenter = localCenter;
        LocalRotation = localRotation;
    }

    public Collider Collider { get; }
    public Vector3 HalfExtents { get; }
    public Vector3 LocalCenter { get; }
    public Quaternion LocalRotation { get; }

    /// <summary>The box in world space, from its body's current pose.</summary>
    public OrientedBox WorldBox()
    {
        // The shape must already be added to a body, whose pose is read afresh on each call.
        var body = RigidBody;
        var rot = body.Orientation.ToNumerics();
        var center = body.Position.ToNumerics() + Vector3.Transform(LocalCenter, rot);
        // The box's own turn applies first, then the body's.
        return new OrientedBox(center, rot * LocalRotation, HalfExtents);
    }
}

/// <summary>A box with a centre, a rotation and half sizes; overlap test by separating axes.</summary>
internal readonly struct OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
{
    public readonly Vector3 Center = center;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 HalfExtents = halfExtents;

    public bool Overlaps(in OrientedBox other)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        Axes(Rotation, a);
        Axes(other.Rotation, b);
        Span<float> ea = stackalloc float[3] { HalfExtents.X, HalfExtents.Y, HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { other.HalfExtents.X, other.HalfExtents.Y, other.HalfExtents.Z };

        // R[i,j] = a_i . b_j, with a small epsilon so near-parallel edges do not give false separations.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        // Taking the offset along this box's axes puts the whole test in its frame.
        var d = other.Center - Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            // Touching counts as overlap: aligned boxes with half sizes 0.5 separate at a distance
            // of 1.2, but not at exactly 1.
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            // Rebuilds the offset along the other box's axis j from t, reading column j of r.
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis here is a_i x b_j, on which edges along a_i and b_j have no extent, so two
            // terms per box remain. It needs no normalizing, as both sides scale alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float tl = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (tl > ra + rb) return false;
            }
        }
        return true;
    }

    static void Axes(Quaternion q, Span<Vector3> into)
    {
        into[0] = Vector3.Transform(Vector3.UnitX, q);
        into[1] = Vector3.Transform(Vector3.UnitY, q);
        into[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    public JBoundingBox Bounds()
    {
        var ax = Vector3.Transform(Vector3.UnitX, Rotation);
        var ay = Vector3.Transform(Vector3.UnitY, Rotation);
        var az = Vector3.Transform(Vector3.UnitZ, Rotation);
        // Sums each axis's reach: half sizes of 1 turned 45 degrees about Y reach about 1.414 in X
        // and Z, and 1 in Y.
        var ext = JitterMath.Abs(ax) * HalfExtents.X + JitterMath.Abs(ay) * HalfExtents.Y + JitterMath.Abs(az) * HalfExtents.Z;
        return new JBoundingBox((Center - ext).ToJ(), (Center + ext).ToJ());
    }
}
