namespace Telvoran.Game;

/// <summary>
/// Keeps the sea under the camera, so its edge never shows, and lets its waves drift slowly; the waves stay
/// put in the world while the surface moves with the camera.
/// </summary>
public sealed class WaterDrift : Component
{
    /// <summary>Metres the wave texture repeats over.</summary>
    public float tile = 50f;

    MeshRenderer? _renderer;
    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera != null)
        {
            var eye = camera.transform.position;
            var at = transform.position;
            // In whole tiles, so the waves do not slide with the camera.
            var snapped = new Vector3(MathF.Round(eye.X / tile) * tile, at.Y, MathF.Round(eye.Z / tile) * tile);
            if (snapped != at) transform.position = snapped;
        }
        if (_renderer?.material == null) return;
        float t = Time.time * 0.01f;
        _renderer.material.mainTextureOffset = new Vector2(t, t * 0.6f);
    }
}
