namespace Telvoran.Engine;

/// <summary>Something a canvas draws: an image, a raw image or a text.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit it. A hit goes to the nearest widget at or above it.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The state colour of the widget this graphic belongs to, applied at drawing only.</summary>
    internal Color StateTint = Color.white;

    internal Color DrawColor => new(color.r * StateTint.r, color.g * StateTint.g, color.b * StateTint.b, color.a * StateTint.a);
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a radial fill starts.</summary>
public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>A coloured rectangle, optionally textured, rounded or filled part-way.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;
    float _cornerRadius;
    float _radialInnerRadius;

    public Texture2D? texture { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>How much of a filled image shows, 0 to 1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>For Radial360 an <see cref="Origin360"/>; for Horizontal 0 = left, 1 = right; for Vertical 0 = bottom, 1 = top.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    /// <summary>Rounded corners, in canvas units.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>For an untextured radial fill: the share of the radius left empty, so 0.8 draws a thin ring and 0 a pie.</summary>
    public float radialInnerRadius
    {
        get => _radialInnerRadius;
        set => _radialInnerRadius = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 0.99f);
    }
}

/// <summary>A texture drawn as it is, such as a video frame.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates 0..1 with y down from the top row.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
}
