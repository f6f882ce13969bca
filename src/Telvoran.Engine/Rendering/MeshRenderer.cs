namespace Telvoran.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The geometry; shared between the objects that draw it.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>The look; shared between the objects that hold it (see <see cref="Material"/>).</summary>
    public Material? material { get; set; }

    public override Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            return mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>Adds a renderer of <paramref name="mesh"/> and <paramref name="material"/> to an object.</summary>
    public static MeshRenderer AddTo(GameObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }
}
