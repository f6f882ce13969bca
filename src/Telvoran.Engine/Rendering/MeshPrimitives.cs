/*
 * Generates the basic solids as ready meshes, with normals and texture coordinates. Each shape
 * method fills a fresh MeshBuilder and ends with Build, which hands the collected lists to
 * SetGeometry for checking and bounds. Flat-sided shapes go through Face, while round and gridded
 * ones add vertices first and then join them by index with Triangle. Shape code need not track
 * winding, because Triangle turns each one to match its normals.
 */
namespace Telvoran.Engine;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin, one flat face per side.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Half-sizes are taken as absolute, so a negative size gives the same box as a positive
        // one.
        var h = Vector3.Abs(size) * 0.5f;
        var b = new MeshBuilder();
        Span<Vector3> q = stackalloc Vector3[4];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                // Up must not be parallel to the normal, or the cross product below would be zero;
                // the top and bottom faces therefore use Z instead of Y.
                var up = axis == 1 ? -Vector3.UnitZ * sign : Vector3.UnitY;
                var u = Vector3.Cross(up, n);
                var c = n * Component(h, axis);
                // The dot product with an absolute unit axis picks out the half-size along it. For
                // size (2, 4, 6) the +X face has u = -Z, so hu = 3 and hv = 2.
                float hu = MathF.Abs(Vector3.Dot(h, Vector3.Abs(u)));
                float hv = MathF.Abs(Vector3.Dot(h, Vector3.Abs(up)));
                q[0] = c - u * hu - up * hv;
                q[1] = c + u * hu - up * hv;
                q[2] = c + u * hu + up * hv;
                q[3] = c - u * hu + up * hv;
                b.Face(q, n, up);
            }
        }
        return b.Build("Box");
    }

    /// <summary>
    /// A wedge that rises along +Z: ground level at its front edge (z = -length/2), <paramref name="height"/>
    /// at its back wall (z = +length/2). Centred in x and z, its base on y = 0 so it sits where it is placed.
    /// </summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        float hw = MathF.Abs(width) * 0.5f, hl = MathF.Abs(length) * 0.5f, ht = MathF.Abs(height);
        var frontLeft = new Vector3(hw, 0, -hl);   // left of a driver facing +Z is +X
        var frontRight = new Vector3(-hw, 0, -hl);
        var backLeft = new Vector3(hw, 0, hl);
        var backRight = new Vector3(-hw, 0, hl);
        var topLeft = new Vector3(hw, ht, hl);
        var topRight = new Vector3(-hw, ht, hl);

        var b = new MeshBuilder();
        // Perpendicular to the slope direction (0, height, length). Length 4 and height 3 give the
        // normal (0, 0.8, -0.6) and the up vector (0, 0.6, 0.8).
        var slopeNormal = Vector3.Normalize(new Vector3(0, hl * 2, -ht));
        var slopeUp = Vector3.Normalize(new Vector3(0, ht, hl * 2));
        // Corners must follow the outline of each face, since Face cuts it into a fan; either
        // direction round will do. Each face adds its own vertices, which keeps the edges hard.
        b.Face(stackalloc[] { frontLeft, frontRight, topRight, topLeft }, slopeNormal, slopeUp);
        b.Face(stackalloc[] { frontLeft, backLeft, backRight, frontRight }, -Vector3.UnitY, Vector3.UnitZ);
        b.Face(stackalloc[] { backLeft, topLeft, topRight, backRight }, Vector3.UnitZ, Vector3.UnitY);
        b.Face(stackalloc[] { frontLeft, topLeft, backLeft }, Vector3.UnitX, Vector3.UnitY);
        b.Face(stackalloc[] { frontRight, backRight, topRight }, -Vector3.UnitX, Vector3.UnitY);
        return b.Build("Ramp");
    }

    /// <summary>A closed cylinder about the Y axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(segments, 3);
        float r = MathF.Abs(radius), hh = MathF.Abs(height) * 0.5f;
        var b = new MeshBuilder();

        int side = b.Count;
        // Runs one column past the last segment: the final column lies on the first but has u = 1
        // instead of 0, so the texture does not run backwards across the seam.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / segments;
            b.Add(dir * r + new Vector3(0, -hh, 0), dir, new Vector2(u, 1));
            b.Add(dir * r + new Vector3(0, hh, 0), dir, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each column adds its bottom vertex and then its top one, so bottoms sit at even
            // offsets from side and the next column is two further on.
            int b0 = side + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            b.Triangle(b0, t0, b1);
            b.Triangle(b1, t0, t1);
        }

        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = Vector3.UnitY * cap;
            // The caps get vertices of their own because their normals differ from the side's at
            // the rim.
            int centre = b.Add(n * hh, n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                b.Add(new Vector3(cos * r, cap * hh, sin * r), n, new Vector2(0.5f + cos * 0.5f, 0.5f - sin * 0.5f));
            }
            // The modulo joins the last rim vertex to the first. No doubled seam is needed here,
            // as the cap's texture is a flat disc around (0.5, 0.5).
            for (int i = 0; i < segments; i++)
                b.Triangle(centre, centre + 1 + i, centre + 1 + (i + 1) % segments);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A flat plane on y = 0 facing up, centred on the origin; texture coordinates run 0..<paramref name="uvTiling"/>.
    /// More <paramref name="subdivisions"/> give per-vertex lighting and fog something to work with on a large plane.
    /// </summary>
    public static Mesh Plane(float width, float length, float uvTiling = 1f, int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 1, 256);
        float hw = MathF.Abs(width) * 0.5f, hl = MathF.Abs(length) * 0.5f;
        var b = new MeshBuilder();
        int row = subdivisions + 1;
        for (int zi = 0; zi <= subdivisions; zi++)
        {
            for (int xi = 0; xi <= subdivisions; xi++)
            {
                float fx = (float)xi / subdivisions, fz = (float)zi / subdivisions;
                // Texture v falls as z grows, so the top row of the texture lies along the +Z
                // edge.
                b.Add(new Vector3(-hw + fx * 2 * hw, 0, -hl + fz * 2 * hl), Vector3.UnitY, new Vector2(fx * uvTiling, (1 - fz) * uvTiling));
            }
        }
        for (int zi = 0; zi < subdivisions; zi++)
        {
            for (int xi = 0; xi < subdivisions; xi++)
            {
                // Vertices are stored row by row along x. With 2 subdivisions a row holds 3, so
                // the cell at xi = 1, zi = 1 has corners 4, 5, 7 and 8.
                int i0 = zi * row + xi, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                b.Triangle(i0, i2, i1);
                b.Triangle(i1, i2, i3);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A sphere centred on the origin: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 24)
    {
        // Two rings leave one row of vertices between the poles, the least that encloses any
        // volume.
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        float r = MathF.Abs(radius);
        var b = new MeshBuilder();
        int row = segments + 1;
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            // Each row repeats its first vertex at the end for the texture seam, and a pole is a
            // full row of coincident vertices with differing u.
            for (int j = 0; j <= segments; j++)
            {
                float theta = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * r, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        // Each band gives two triangles per segment except the first and last, which give one: 12
        // rings by 24 segments make 528.
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, c = a + row, a1 = a + 1, c1 = c + 1;
                if (i != 0) b.Triangle(a, a1, c);          // the poles' rows meet in one point
                if (i != rings - 1) b.Triangle(a1, c1, c);
            }
        }
        return b.Build("Sphere");
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Collects vertices and triangles; each triangle is wound to agree with its vertices' normals.</summary>
    sealed class MeshBuilder
    {
        readonly List<Vector3> _v = new(), _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _t = new();

        public int Count => _v.Count;

        /// <summary>
        /// Returns the new vertex's index. The three vertex lists grow together here, so one index
        /// serves them all.
        /// </summary>
        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _v.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>
        /// The corners must already have been added, as their positions and normals are read here.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            // The cross product's length is twice the area, so slivers below about 5e-8 square
            // units are dropped; their vertices stay in the mesh.
            if (face.LengthSquared() < 1e-14f) return;
            // A face pointing against the sum of its corner normals has two corners swapped, which
            // makes it counter-clockwise from the outside.
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>A flat convex polygon; its texture runs right along up × normal and upwards along <paramref name="up"/>.</summary>
        public void Face(ReadOnlySpan<Vector3> corners, Vector3 normal, Vector3 up)
        {
            // Builds the texture axes in the face's plane. Taking v from the normal and u removes
            // any part of up that leans out of the plane.
            var u = Vector3.Normalize(Vector3.Cross(up, normal));
            var v = Vector3.Normalize(Vector3.Cross(normal, u));
            float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
            foreach (var p in corners)
            {
                float pu = Vector3.Dot(p, u), pv = Vector3.Dot(p, v);
                minU = MathF.Min(minU, pu); maxU = MathF.Max(maxU, pu);
                minV = MathF.Min(minV, pv); maxV = MathF.Max(maxV, pv);
            }
            // The floor avoids dividing by zero when the polygon has collapsed to a line or point.
            // Otherwise the corners' extent maps to 0..1, whatever the face's size, with v flipped
            // so that 0 is at the top.
            float su = MathF.Max(maxU - minU, 1e-9f), sv = MathF.Max(maxV - minV, 1e-9f);
            int first = _v.Count;
            foreach (var p in corners)
                Add(p, normal, new Vector2((Vector3.Dot(p, u) - minU) / su, 1f - (Vector3.Dot(p, v) - minV) / sv));
            // Fans out from the first corner, which is why the polygon must be convex. A quad
            // gives (0, 1, 2) and (0, 2, 3).
            for (int i = 1; i + 1 < corners.Length; i++) Triangle(first, first + i, first + i + 1);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            // SetGeometry keeps the arrays it is given, so ToArray provides copies that the mesh
            // alone owns.
            mesh.SetGeometry(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray());
            return mesh;
        }
    }
}
