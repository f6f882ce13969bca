using Raylib_cs;
using EngineMesh = Telvoran.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Meshes on the GPU, uploaded once per <see cref="EngineMesh.Version"/> and reused every frame after. Raylib's
/// index buffers are 16-bit, so a big merged mesh is cut into parts of at most 65,535 vertices. Meshes no
/// longer drawn (a scene that has gone) are let go after a while.
/// </summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    const int MaxPartVertices = ushort.MaxValue;
    const int EvictAfterFrames = 600;

    sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public RMesh[] Parts = Array.Empty<RMesh>();
    }

    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _evict = new();
    long _frame;

    public int Count => _entries.Count;
    public long Uploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _evict.Clear();
    }

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading it first when it is new or changed.</summary>
    public ReadOnlySpan<RMesh> Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.Parts = Upload(mesh);
            entry.Version = mesh.Version;
            Uploads++;
        }
        entry.LastUsed = _frame;
        return entry.Parts;
    }

    static RMesh[] Upload(EngineMesh mesh)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var triangles = mesh.triangles;
        if (vertices.Length <= MaxPartVertices)
            return new[] { UploadPart(vertices, normals, uv, triangles, 0, triangles.Length, null) };

        // Cut into runs of whole triangles whose vertices fit one 16-bit part.
        var parts = new List<RMesh>();
        var remap = new int[vertices.Length];
        int start = 0;
        while (start < triangles.Length)
        {
            Array.Fill(remap, -1);
            int used = 0, end = start;
            while (end < triangles.Length)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[triangles[end + k]] < 0) fresh++;
                if (used + fresh > MaxPartVertices) break;
                for (int k = 0; k < 3; k++) if (remap[triangles[end + k]] < 0) remap[triangles[end + k]] = used++;
                end += 3;
            }
            parts.Add(UploadPart(vertices, normals, uv, triangles, start, end, remap));
            start = end;
        }
        return parts.ToArray();
    }

    static RMesh UploadPart(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, int start, int end, int[]? remap)
    {
        int vertexCount = 0;
        if (remap == null) vertexCount = vertices.Length;
        else foreach (int r in remap) if (r >= 0) vertexCount = Math.Max(vertexCount, r + 1);

        var part = new RMesh(vertexCount, (end - start) / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocTexCoords();
        part.AllocIndices();
        var pos = part.VerticesAs<Vector3>();
        var nor = part.NormalsAs<Vector3>();
        var tex = part.TexCoordsAs<Vector2>();
        var idx = part.IndicesAs<ushort>();
        for (int i = 0; i < vertices.Length; i++)
        {
            int to = remap == null ? i : remap[i];
            if (to < 0) continue;
            pos[to] = vertices[i];
            nor[to] = i < normals.Length ? normals[i] : Vector3.UnitY;
            tex[to] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        for (int t = start; t < end; t++)
            idx[t - start] = (ushort)(remap == null ? triangles[t] : remap[triangles[t]]);
        Raylib.UploadMesh(ref part, false);
        // The driver keeps its own copy of the vertices and drawing reads only that, so the CPU one would sit
        // unused all level. The indices stay: Raylib draws a mesh without them as a plain triangle list.
        Raylib.MemFree(part.Vertices);
        Raylib.MemFree(part.Normals);
        Raylib.MemFree(part.TexCoords);
        part.Vertices = part.Normals = part.TexCoords = null;
        return part;
    }

    static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts) Raylib.UnloadMesh(part);
        entry.Parts = Array.Empty<RMesh>();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
