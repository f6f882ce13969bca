namespace Telvoran.Engine;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// A view into the scene from its object's transform, looking along its forward (+Z) with its up on top.
/// The picture's size is the window's, as the host reports it to <see cref="UiSystem.SetScreenSize"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Skybox: the sky gradient of <see cref="RenderSettings"/>; SolidColor: <see cref="backgroundColor"/>.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>
    /// The first enabled camera on an object tagged "MainCamera", else the first enabled camera, else null.
    /// </summary>
    public static Camera? main => GameEngine.Current?.Visibility.MainCamera;

    public int pixelWidth => gameObject.Engine.UI.ScreenWidth;
    public int pixelHeight => gameObject.Engine.UI.ScreenHeight;
    public float aspect => (float)pixelWidth / pixelHeight;

    // The values as drawn: a careless setting must not throw from deep inside a matrix factory.
    float SafeFov => Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);
    float SafeNear => Math.Max(float.IsFinite(nearClipPlane) ? nearClipPlane : 0.3f, 0.001f);
    float SafeFar => Math.Max(float.IsFinite(farClipPlane) ? farClipPlane : 1000f, SafeNear + 0.01f);

    /// <summary>World to view space (right-handed, the camera looking down view -Z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var eye = t.position;
            return Matrix4x4.CreateLookAt(eye, eye + t.forward, t.up);
        }
    }

    /// <summary>Perspective projection with depth 0..1, row-vector convention.</summary>
    public Matrix4x4 projectionMatrix => ProjectionWithFar(SafeFar);

    internal Matrix4x4 ProjectionWithFar(float far)
        => Matrix4x4.CreatePerspectiveFieldOfView(SafeFov * MathUtil.Deg2Rad, aspect, SafeNear, Math.Max(far, SafeNear + 0.01f));

    /// <summary>
    /// The screen position of a world point: x pixels from the left, y pixels from the top (as
    /// <see cref="Rect"/> and the pointer), z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        float depth = Vector3.Dot(world - t.position, t.forward);
        var clip = Vector4.Transform(new Vector4(world, 1f), worldToCameraMatrix * projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float x = (clip.X / w + 1f) * 0.5f * pixelWidth;
        float y = (1f - clip.Y / w) * 0.5f * pixelHeight;
        return new Vector3(x, y, depth);
    }

    /// <summary>The camera's view volume, optionally cut short at <paramref name="maxDistance"/>.</summary>
    public Frustum GetFrustum(float maxDistance = float.PositiveInfinity)
        => new(worldToCameraMatrix * ProjectionWithFar(Math.Min(SafeFar, maxDistance)));

    protected internal override void OnEnable() => gameObject.Engine.Visibility.AddCamera(this);
    protected internal override void OnDisable() => gameObject.Engine.Visibility.RemoveCamera(this);
}
