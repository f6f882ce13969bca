namespace Telvoran.Engine;

public enum LightType { Directional, Point }
public enum LightShadows { None, Hard, Soft }
public enum LightShadowResolution { Low, Medium, High, VeryHigh }

/// <summary>A light; a directional one shines along its object's forward (+Z) from infinitely far.</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public LightShadows shadows { get; set; } = LightShadows.None;
    public LightShadowResolution shadowResolution { get; set; } = LightShadowResolution.Medium;
    /// <summary>How dark the shadows are, 0..1.</summary>
    public float shadowStrength { get; set; } = 1f;
    /// <summary>Reach of a point light.</summary>
    public float range { get; set; } = 10f;

    /// <summary>The direction the light travels.</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => gameObject.Engine.Visibility.AddLight(this);
    protected internal override void OnDisable() => gameObject.Engine.Visibility.RemoveLight(this);
}
