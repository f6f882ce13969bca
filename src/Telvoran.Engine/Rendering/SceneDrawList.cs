using System.Runtime.InteropServices;

namespace Telvoran.Engine;

/// <summary>One mesh to draw: its world matrix, its material and its box in the world.</summary>
/// <param name="Distance">From the camera to the centre of <paramref name="WorldBounds"/>.</param>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, Bounds WorldBounds, float Distance)
{
    public bool CastShadows => Renderer.castShadows;
    public bool ReceiveShadows => Renderer.receiveShadows;
}

/// <summary>The camera a frame is drawn from. <see cref="Exists"/> is false when the scene has none.</summary>
public readonly record struct CameraView(
    bool Exists, Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far, float Aspect,
    Matrix4x4 View, Matrix4x4 Projection, CameraClearFlags ClearFlags, Color Background);

/// <summary>
/// The scene's main directional light. <see cref="Shadows"/> is what the quality level allows of the
/// light's own setting. Without a light <see cref="Exists"/> is false and the scene gets ambient light only.
/// </summary>
public readonly record struct LightView(bool Exists, Vector3 Direction, Color Color, float Intensity,
    LightShadows Shadows, LightShadowResolution ShadowResolution, float ShadowStrength, float ShadowDistance);

public readonly record struct FogView(bool Enabled, FogMode Mode, Color Color, float Start, float End, float Density);

/// <summary>
/// What the backend draws this frame, read-only: the visible meshes (enabled renderers with a mesh and a
/// material on shown objects, inside the main camera's view and draw distance), the camera, the main
/// light, fog, ambient light and sky. Opaque items come near to far (by the nearest point of their box, so
/// the depth test spares the pixels they hide), those drawn last after them; transparent ones far to near.
/// One instance is filled again every frame without allocating once its lists have grown.
/// </summary>
public sealed class SceneDrawList
{
    static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    // Given, not the default order: the natively compiled build's default sort makes a comparison delegate on
    // every call, and this sort runs every frame.
    static readonly Comparison<ulong> Ascending = static (a, b) => a.CompareTo(b);

    // Opaque order: a sort key (distance, then registry position, so equal distances keep their order and
    // coplanar surfaces do not trade places from frame to frame) and a second list to reorder into.
    readonly List<ulong> _order = new();
    List<DrawItem> _sorted = new();

    List<DrawItem> _opaque = new();
    readonly List<DrawItem> _transparent = new();

    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(_opaque);
    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(_transparent);

    public CameraView Camera { get; private set; }
    public LightView Light { get; private set; }
    public FogView Fog { get; private set; }
    public Color AmbientLight { get; private set; }
    public Color SkyTop { get; private set; }
    public Color SkyHorizon { get; private set; }
    public QualityLevel Quality { get; private set; } = QualitySettings.current;
    public int QualityVersion { get; private set; }

    /// <summary>Renderers left out this frame because they were outside the view or the draw distance.</summary>
    public int Culled { get; private set; }

    /// <summary>A fresh list filled from <paramref name="engine"/>; a backend keeps one and calls <see cref="Fill"/>.</summary>
    public static SceneDrawList Collect(GameEngine engine)
    {
        var list = new SceneDrawList();
        list.Fill(engine);
        return list;
    }

    public void Fill(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _opaque.Clear();
        _transparent.Clear();
        Culled = 0;

        Quality = QualitySettings.current;
        QualityVersion = QualitySettings.Version;
        Fog = new FogView(RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogColor,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        AmbientLight = RenderSettings.ambientLight;
        SkyTop = RenderSettings.skyTopColor;
        SkyHorizon = RenderSettings.skyHorizonColor;
        Light = ViewOf(engine.Visibility.MainLight, Quality);

        var camera = engine.Visibility.MainCamera;
        if (camera == null)
        {
            Camera = default;
            return;
        }
        var t = camera.transform;
        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        Camera = new CameraView(true, t.position, t.forward, t.up, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane,
            camera.aspect, view, projection, camera.clearFlags, camera.backgroundColor);

        var frustum = camera.GetFrustum(Quality.DrawDistance);
        var farFrustum = camera.GetFrustum();
        var eye = t.position;
        var renderers = engine.Visibility.ShownRenderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.mesh is not { } mesh || r.material is not { } material) continue;
            if (mesh.vertexCount == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            if (!(r.ignoreDrawDistance ? farFrustum : frustum).Intersects(box) || IsFarDetail(box, eye, Quality.DetailDistance))
            {
                Culled++;
                continue;
            }
            var item = new DrawItem(r, mesh, material, world, box, Vector3.Distance(eye, box.center));
            (material.transparent ? _transparent : _opaque).Add(item);
        }
        SortNearToFar(eye);
        if (_transparent.Count > 1) _transparent.Sort(FarToNear);
    }

    /// <summary>
    /// Opaque items near to far by the nearest point of each box: a big merged mesh around the camera comes
    /// first. Those marked <see cref="Renderer.drawLast"/> follow all the others, near to far among themselves.
    /// </summary>
    void SortNearToFar(Vector3 eye)
    {
        if (_opaque.Count < 2) return;
        _order.Clear();
        for (int i = 0; i < _opaque.Count; i++)
        {
            var box = _opaque[i].WorldBounds;
            float reach = Vector3.Distance(eye, Vector3.Clamp(eye, box.min, box.max));
            // A non-negative float's bits sort as the number does, and leave the top bit free for the late ones.
            ulong late = _opaque[i].Renderer.drawLast ? 1UL << 63 : 0;
            _order.Add(late | (ulong)BitConverter.SingleToUInt32Bits(reach) << 32 | (uint)i);
        }
        _order.Sort(Ascending);
        _sorted.Clear();
        foreach (ulong key in _order) _sorted.Add(_opaque[(int)(uint)key]);
        (_opaque, _sorted) = (_sorted, _opaque);
    }

    /// <summary>Small scenery past the level's detail distance is left out.</summary>
    static bool IsFarDetail(in Bounds box, Vector3 eye, float detailDistance)
    {
        if (float.IsPositiveInfinity(detailDistance)) return false;
        var size = box.size;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= QualitySettings.SmallObjectSize) return false;
        return Vector3.DistanceSquared(eye, box.center) > detailDistance * detailDistance;
    }

    static LightView ViewOf(Light? light, QualityLevel quality)
    {
        if (light == null) return default;
        var shadows = light.shadows;
        if (quality.Shadows == ShadowQuality.Disable) shadows = LightShadows.None;
        else if (quality.Shadows == ShadowQuality.HardOnly && shadows == LightShadows.Soft) shadows = LightShadows.Hard;
        return new LightView(true, light.direction, light.color, light.intensity, shadows, light.shadowResolution,
            light.shadowStrength, quality.ShadowDistance);
    }
}
