namespace Telvoran.Game;

/// <summary>
/// Finds the course box faces no camera can see: those lying inside or flat against another course box
/// (a kerb's bottom on the deck, a pillar's top under it, a piece's end inside the next) and those wholly
/// under the sea. A software driver shades every vertex it is sent, so leaving them out of the drawn
/// meshes saves work on every frame; the colliders keep whole boxes.
/// </summary>
internal static class HiddenBoxFaces
{
    // How far a corner may stand outside a covering box and still count as on it: float noise on a
    // face laid flush, far less than anything a camera could see through.
    const float Tolerance = 0.002f;

    // Boxes are filed by the ground squares their bounds touch, so a face is tried only against the boxes
    // over its own centre (any box covering the face holds that centre): a long course has over a thousand.
    const float CellSize = 20f;

    static (int, int) CellOf(float x, float z) => ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));

    /// <summary>The face's bit in a mask, in the order the box mesh lays its faces: -X, +X, -Y, +Y, -Z, +Z.</summary>
    public static int Bit(int axis, int sign) => 1 << (axis * 2 + (sign > 0 ? 1 : 0));

    /// <summary>A mask of hidden faces per box, in the boxes' order.</summary>
    public static int[] Find(IReadOnlyList<CourseBox> boxes, float seaLevel)
    {
        var masks = new int[boxes.Count];
        var cells = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < boxes.Count; i++)
        {
            var (c, r) = (boxes[i].Center, boxes[i].Size.Length() / 2 + Tolerance);
            var (x0, z0) = CellOf(c.X - r, c.Z - r);
            var (x1, z1) = CellOf(c.X + r, c.Z + r);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new();
                    list.Add(i);
                }
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var h = box.Size / 2;
            for (int axis = 0; axis < 3; axis++)
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    FaceCorners(box, h, axis, sign, corners);
                    if (Under(corners, seaLevel) || CoveredByAnother(boxes, cells, i, corners))
                        masks[i] |= Bit(axis, sign);
                }
        }
        return masks;
    }

    static void FaceCorners(CourseBox box, Vector3 h, int axis, int sign, Span<Vector3> corners)
    {
        int k = 0;
        for (int a = -1; a <= 1; a += 2)
            for (int b = -1; b <= 1; b += 2)
            {
                var local = axis switch
                {
                    0 => new Vector3(sign * h.X, a * h.Y, b * h.Z),
                    1 => new Vector3(a * h.X, sign * h.Y, b * h.Z),
                    _ => new Vector3(a * h.X, b * h.Y, sign * h.Z),
                };
                corners[k++] = box.Center + Vector3.Transform(local, box.Rotation);
            }
    }

    // The sea is opaque and no camera goes under it.
    static bool Under(ReadOnlySpan<Vector3> corners, float seaLevel)
    {
        foreach (var c in corners)
            if (c.Y > seaLevel - Tolerance) return false;
        return true;
    }

    // A face with all four corners in one other (convex) box lies wholly in it or on its surface.
    static bool CoveredByAnother(IReadOnlyList<CourseBox> boxes, Dictionary<(int, int), List<int>> cells, int self, ReadOnlySpan<Vector3> corners)
    {
        var centre = (corners[0] + corners[3]) / 2;
        if (!cells.TryGetValue(CellOf(centre.X, centre.Z), out var near)) return false;
        foreach (int j in near)
        {
            if (j == self) continue;
            var other = boxes[j];
            var toLocal = Quaternion.Conjugate(other.Rotation);
            var h = other.Size / 2 + new Vector3(Tolerance);
            bool inside = true;
            foreach (var c in corners)
            {
                var p = Vector3.Abs(Vector3.Transform(c - other.Center, toLocal));
                if (p.X > h.X || p.Y > h.Y || p.Z > h.Z) { inside = false; break; }
            }
            if (inside) return true;
        }
        return false;
    }
}
