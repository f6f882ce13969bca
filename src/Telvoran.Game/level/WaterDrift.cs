namespace Telvoran.Game;

/// <summary>Lets the sea drift slowly.</summary>
public sealed class WaterDrift : Component
{
    MeshRenderer? _renderer;
    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer?.material == null) return;
        float t = Time.time * 0.01f;
        _renderer.material.mainTextureOffset = new Vector2(t, t * 0.6f);
    }
}
