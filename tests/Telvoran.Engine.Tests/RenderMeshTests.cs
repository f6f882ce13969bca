/*
 * Tests the mesh builders and Mesh by measuring geometry instead of comparing stored vertex lists.
 * The tests build small shapes and hand them to the helpers at the bottom, which check winding,
 * enclosed volume and bounds from the mesh's public arrays without changing it. A triangle faces
 * outwards when the cross product of its edges from corner 0 points the way of its normals, and
 * SignedVolume relies on the same convention.
 */
namespace Telvoran.Engine.Tests;

public class RenderMeshTests
{
    /// <summary>
    /// The volumes follow from the sizes in Make, so the two must change together: box 48, ramp 30.
    /// The cylinder uses the area of its 32-sided polygon, which gives about 14.05 where a round
    /// one would give 14.14.
    /// </summary>
    public static TheoryData<string, float> ClosedPrimitives => new()
    {
        // name, expected volume
        { "box", 2f * 4f * 6f },
        { "ramp", 3f * 10f * 2f / 2f },
        { "cylinder", 32 / 2f * MathF.Sin(MathF.Tau / 32) * 1.5f * 1.5f * 2f },
        { "sphere", 4f / 3f * MathF.PI * 8f },
    };

    static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(2, 4, 6)),
        "ramp" => Mesh.Ramp(3, 10, 2),
        "cylinder" => Mesh.Cylinder(1.5f, 2, 32),
        "sphere" => Mesh.Sphere(2, 24, 48),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void Closed_primitives_are_watertight_wound_outward_and_agree_with_their_normals(string name, float volume)
    {
        var mesh = Make(name);
        AssertTrianglesAgreeWithNormals(mesh);

        // Every edge is walked once each way: the surface is closed and its winding consistent.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // Corners are matched by position, not by index, because a corner shared by faces
                // with different normals is stored more than once: a box has 24 vertices for 8
                // corners.
                var key = (Round(mesh.vertices[t[i + k]]), Round(mesh.vertices[t[i + (k + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{name}: edge {a}->{b} has no partner");
        }

        // A positive enclosed volume means the triangles face outwards as a whole.
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.02f);
    }

    [Fact]
    public void Primitives_have_the_documented_bounds_and_the_ramp_rises_along_z()
    {
        AssertBounds(Mesh.Box(new Vector3(2, 4, 6)), new Vector3(-1, -2, -3), new Vector3(1, 2, 3));
        AssertBounds(Mesh.Ramp(3, 10, 2), new Vector3(-1.5f, 0, -5), new Vector3(1.5f, 2, 5));
        AssertBounds(Mesh.Cylinder(1.5f, 2, 32), new Vector3(-1.5f, -1, -1.5f), new Vector3(1.5f, 1, 1.5f));
        AssertBounds(Mesh.Sphere(2, 24, 48), new Vector3(-2), new Vector3(2));
        AssertBounds(Mesh.Plane(8, 4, 2, 4), new Vector3(-4, 0, -2), new Vector3(4, 0, 2));

        var ramp = Mesh.Ramp(3, 10, 2);
        foreach (var v in ramp.vertices)
            if (v.Y > 0) Assert.Equal(5f, v.Z);   // only the back wall is raised
        // Rising 2 over a length of 10, the slope has the normal (0, 10, -2) / sqrt(104), about
        // (0, 0.98, -0.20).
        Assert.Contains(ramp.normals, n => n.Y > 0.9f && n.Z < -0.1f); // the slope faces up and back towards its foot
    }

    [Fact]
    public void Plane_faces_up_and_tiles_its_texture()
    {
        var plane = Mesh.Plane(8, 4, 3, 4);
        AssertTrianglesAgreeWithNormals(plane);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(2 * 4 * 4, plane.triangleCount);
        Assert.Equal(3f, plane.uv.Max(u => u.X), 5);
        Assert.Equal(0f, plane.uv.Min(u => u.Y), 5);
        float area = 0;
        for (int i = 0; i < plane.triangles.Length; i += 3)
        {
            var v = plane.vertices;
            var t = plane.triangles;
            area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y / 2;
        }
        Assert.Equal(32f, area, 3);
    }

    [Fact]
    public void Combine_merges_parts_in_place_and_keeps_mirrored_parts_outward()
    {
        var cube = Mesh.Box(Vector3.One);
        // The scale applies first, so x runs -1..1 and then moves to 9..11. The negative factor
        // mirrors the part, which reverses its winding unless the index order is swapped, and the
        // uneven scale would leave normals that are not of length 1.
        var mirroredStretch = Matrix4x4.CreateScale(-2, 1, 3) * Matrix4x4.CreateTranslation(10, 0, 0);
        var combined = Mesh.Combine(new[]
        {
            (cube, Matrix4x4.Identity),
            (cube, mirroredStretch),
        });

        Assert.Equal(cube.vertexCount * 2, combined.vertexCount);
        Assert.Equal(cube.triangleCount * 2, combined.triangleCount);
        AssertBounds(combined, new Vector3(-0.5f, -0.5f, -1.5f), new Vector3(11, 0.5f, 1.5f));
        AssertTrianglesAgreeWithNormals(combined);
        Assert.Equal(1f + 6f, SignedVolume(combined), 3);
        Assert.All(combined.normals, n => Assert.Equal(1f, n.Length(), 4));

        // Batches stay under a vertex limit, as 16-bit indices need.
        var three = Enumerable.Range(0, 3).Select(i => (cube, Matrix4x4.CreateTranslation(i * 2, 0, 0)));
        // A cube has 24 vertices: two make 48, a third would make 72 and pass 50, so it opens the
        // second batch, centred at x = 2 * 2 = 4.
        var batches = Mesh.CombineInBatches(three, maxVertices: 50);
        Assert.Equal(new[] { 48, 24 }, batches.Select(b => b.vertexCount));
        Assert.Equal(4f, batches[1].bounds.center.X, 4);
    }

    [Fact]
    public void SetGeometry_refuses_broken_input_and_versions_every_change()
    {
        var tri = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var mesh = new Mesh("m");
        // Refused in turn: index 3 with only three vertices, an index count that is not a multiple
        // of three, and two normals for three vertices. The mesh must stay empty throughout.
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(tri, null, null, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(tri, null, null, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(tri, new Vector3[2], null, new[] { 0, 1, 2 }));
        Assert.Equal(0, mesh.vertexCount);

        // The order 0, 2, 1 gives Z x X = +Y; the order 0, 1, 2 would face down.
        mesh.SetGeometry(tri, null, null, new[] { 0, 2, 1 });
        int v = mesh.Version;
        Assert.True(v > 0);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n)); // computed from the winding
        mesh.vertices[1] = new Vector3(5, 0, 0);
        mesh.MarkModified();
        Assert.True(mesh.Version > v);
        Assert.Equal(5f, mesh.bounds.max.X);
    }

    static void AssertTrianglesAgreeWithNormals(Mesh mesh)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The length is twice the triangle's area, so a collapsed triangle fails here, before
            // its direction is compared.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-7f, $"{mesh.name}: degenerate triangle {i / 3}");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0, $"{mesh.name}: triangle {i / 3} is wound against its normals");
        }
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle, a sixth of a triple
    /// product apiece. On a closed mesh the parts outside cancel, so the origin need not lie
    /// inside: the mirrored box around x = 10 still adds 6. Inward winding gives a negative result.
    /// </summary>
    static float SignedVolume(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6);
    }

    static void AssertBounds(Mesh mesh, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(min, mesh.bounds.min) < 1e-4f, $"{mesh.name}: min {mesh.bounds.min}, expected {min}");
        Assert.True(Vector3.Distance(max, mesh.bounds.max) < 1e-4f, $"{mesh.name}: max {mesh.bounds.max}, expected {max}");
    }

    /// <summary>
    /// Three decimals absorb float noise between copies of one corner, and adding 0f turns -0 into
    /// +0, so both print alike and make one key.
    /// </summary>
    static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 3) + 0f, MathF.Round(p.Y, 3) + 0f, MathF.Round(p.Z, 3) + 0f);
}
