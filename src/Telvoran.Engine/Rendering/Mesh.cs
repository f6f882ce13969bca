namespace Telvoran.Engine;

/// <summary>
/// Triangle geometry in local space: positions, normals, texture coordinates and indices, three per
/// triangle, counter-clockwise seen from the side the normal faces. Texture coordinate (0, 0) is the
/// top-left of a texture (row 0 of <see cref="Texture2D"/>), so the backend passes them through unchanged.
/// The backend re-uploads a mesh when <see cref="Version"/> changes.
/// </summary>
public sealed partial class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "mesh") { this.name = name; }

    public string name { get; set; }

    // The arrays are the mesh's own, not copies: edit them in place and call MarkModified.
    public Vector3[] vertices => _vertices;
    public Vector3[] normals => _normals;
    public Vector2[] uv => _uv;
    public int[] triangles => _triangles;

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    /// <summary>The box around all vertices, in local space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the geometry. Empty <paramref name="normals"/> are computed from the triangles; empty
    /// <paramref name="uv"/> become zeros. Mismatched lengths or indices out of range are refused.
    /// </summary>
    public void SetGeometry(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        normals ??= Array.Empty<Vector3>();
        uv ??= Array.Empty<Vector2>();
        if (normals.Length != 0 && normals.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uv.Length != 0 && uv.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {uv.Length} texture coordinates for {vertices.Length} vertices", nameof(uv));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {triangles.Length} indices is not a whole number of triangles", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {triangles[i]} at {i} is outside the {vertices.Length} vertices", nameof(triangles));

        _vertices = vertices;
        _triangles = triangles;
        _uv = uv.Length == vertices.Length ? uv : new Vector2[vertices.Length];
        if (normals.Length == vertices.Length) _normals = normals;
        else
        {
            _normals = new Vector3[vertices.Length];
            RecalculateNormals();
        }
        MarkModified();
    }

    /// <summary>Call after editing the arrays in place: refreshes the bounds and bumps the version.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        Array.Clear(_normals);
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>
    /// Merges meshes, each carried by its own transform, into one: a level merges its static geometry per
    /// material when it loads, because every draw call costs far more than its triangles.
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexTotal = 0, indexTotal = 0;
        var list = new List<(Mesh mesh, Matrix4x4 transform)>();
        foreach (var part in parts)
        {
            if (part.mesh == null) continue;
            list.Add(part);
            vertexTotal += part.mesh.vertexCount;
            indexTotal += part.mesh._triangles.Length;
        }

        var vertices = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uv = new Vector2[vertexTotal];
        var triangles = new int[indexTotal];
        int vBase = 0, iBase = 0;
        foreach (var (mesh, m) in list)
        {
            // Normals go through the inverse transpose so a stretched part keeps them perpendicular.
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                vertices[vBase + i] = Vector3.Transform(mesh._vertices[i], m);
                var n = Vector3.TransformNormal(mesh._normals[i], normalMatrix);
                float len = n.Length();
                normals[vBase + i] = len > 1e-12f ? n / len : Vector3.UnitY;
                uv[vBase + i] = mesh._uv[i];
            }
            // A mirroring transform turns the winding inside out; swap two corners to keep it outward.
            bool mirrored = m.GetDeterminant() < 0;
            var src = mesh._triangles;
            for (int t = 0; t < src.Length; t += 3)
            {
                triangles[iBase + t] = vBase + src[t];
                triangles[iBase + t + 1] = vBase + (mirrored ? src[t + 2] : src[t + 1]);
                triangles[iBase + t + 2] = vBase + (mirrored ? src[t + 1] : src[t + 2]);
            }
            vBase += mesh.vertexCount;
            iBase += src.Length;
        }

        var combined = new Mesh(name);
        combined.SetGeometry(vertices, normals, uv, triangles);
        return combined;
    }

    /// <summary>The most vertices one mesh may have for 16-bit indices, as the window backend draws them.</summary>
    public const int MaxVerticesFor16BitIndices = 65535;

    /// <summary>
    /// Like <see cref="Combine"/>, but starts a new mesh whenever the next part would take the current one
    /// past <paramref name="maxVertices"/>; a single part larger than that stays a mesh of its own.
    /// </summary>
    public static List<Mesh> CombineInBatches(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts,
        int maxVertices = MaxVerticesFor16BitIndices, string name = "combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new List<Mesh>();
        var batch = new List<(Mesh mesh, Matrix4x4 transform)>();
        int count = 0;
        foreach (var part in parts)
        {
            if (part.mesh == null) continue;
            int n = part.mesh.vertexCount;
            if (batch.Count > 0 && count + n > maxVertices)
            {
                result.Add(Combine(batch, name + " " + result.Count));
                batch.Clear();
                count = 0;
            }
            batch.Add(part);
            count += n;
        }
        if (batch.Count > 0) result.Add(Combine(batch, name + " " + result.Count));
        return result;
    }

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";
}
