namespace Telvoran.Game.Tests;

/// <summary>Ray casts against a course's boxes, worked out from the boxes alone so the tests do not trust
/// the builder's own bookkeeping.</summary>
internal static class LevelProbe
{
    /// <summary>Where a ray meets a box: <see cref="EntryAxis"/> is the box's own axis whose face it enters by
    /// (0 a side, 1 the top or bottom, 2 an end; -1 from inside).</summary>
    public readonly record struct Hit(CourseBox Box, float Distance, bool ThroughTop, int EntryAxis);

    public static bool IsDriveable(SurfaceKind kind) => kind is SurfaceKind.Deck or SurfaceKind.Ramp;

    public static Hit? Cast(CourseLayout layout, Vector3 origin, Vector3 direction, float maxDistance, Func<SurfaceKind, bool> kinds)
    {
        direction = Vector3.Normalize(direction);
        Hit? best = null;
        foreach (var box in layout.Boxes)
        {
            if (!kinds(box.Kind)) continue;
            // What a car meets: the collider, walls above the edges included.
            var (center, size) = box.Collider;
            var half = size / 2;
            var toCentre = center - origin;
            var along = Math.Clamp(Vector3.Dot(toCentre, direction), 0, maxDistance);
            if (Vector3.Distance(origin + direction * along, center) > half.Length()) continue;

            var inverse = Quaternion.Conjugate(box.Rotation);
            var o = Vector3.Transform(origin - center, inverse);
            var d = Vector3.Transform(direction, inverse);
            float near = 0, far = maxDistance;
            var entryAxis = -1;
            var missed = false;
            for (var axis = 0; axis < 3 && !missed; axis++)
            {
                float oa = o[axis], da = d[axis], ha = half[axis];
                if (MathF.Abs(da) < 1e-9f)
                {
                    missed = MathF.Abs(oa) > ha;
                    continue;
                }
                var t1 = (-ha - oa) / da;
                var t2 = (ha - oa) / da;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > near) { near = t1; entryAxis = axis; }
                far = MathF.Min(far, t2);
                missed = near > far;
            }
            if (missed || (best is { } b && b.Distance <= near)) continue;
            best = new Hit(box, near, entryAxis == 1 && d.Y < 0, entryAxis);
        }
        return best;
    }

    /// <summary>Height of the driveable surface under (x, z) within a few metres of <paramref name="nearY"/>.</summary>
    public static float? SurfaceBelow(CourseLayout layout, float x, float z, float nearY)
    {
        const float above = 3f;
        var hit = Cast(layout, new Vector3(x, nearY + above, z), -Vector3.UnitY, 2 * above, IsDriveable);
        return hit is { } h ? nearY + above - h.Distance : null;
    }

    public static Vector3 RightOf(Vector3 from, Vector3 to)
    {
        var heading = MathF.Atan2(to.X - from.X, to.Z - from.Z);
        return new Vector3(-MathF.Cos(heading), 0, MathF.Sin(heading));
    }

    /// <summary>Where along the centre line a point lies: the distance of the nearest point of the polyline.</summary>
    public static float DistanceAlong(CourseLayout layout, Vector3 point)
    {
        var bestGap = float.MaxValue;
        var bestDistance = 0f;
        var path = layout.Path;
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i].Centre;
            var ab = path[i + 1].Centre - a;
            var t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0, 1);
            var gap = Vector3.Distance(a + ab * t, point);
            if (gap >= bestGap) continue;
            bestGap = gap;
            bestDistance = path[i].Distance + t * (path[i + 1].Distance - path[i].Distance);
        }
        return bestDistance;
    }
}
