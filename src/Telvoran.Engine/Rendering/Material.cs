namespace Telvoran.Engine;

/// <summary>
/// How a surface looks: colour, an optional texture with tiling and offsets, lit or unlit, emission and
/// transparency. A material is shared by every renderer that holds it, so scrolling its texture moves it
/// everywhere it is used; copy it (<c>new Material(other)</c>) to give one object its own.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string BaseMap = "_BaseMap";

    // Few properties per material and written in place every frame: a small dictionary never reallocates.
    readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(string name = "material", Color? color = null)
    {
        this.name = name;
        this.color = color ?? Color.white;
    }

    /// <summary>A copy with the same settings and offsets; the texture itself is shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        MainTextureProperty = source.MainTextureProperty;
        unlit = source.unlit;
        emissionColor = source.emissionColor;
        transparent = source.transparent;
        doubleSided = source.doubleSided;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
    }

    public string name { get; set; }
    public Color color { get; set; }
    public Texture2D? mainTexture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>
    /// The property whose offset moves the main texture: "_MainTex" for the classic materials,
    /// "_BaseMap" for the newer kind. The backend reads <see cref="AppliedTextureOffset"/>.
    /// </summary>
    public string MainTextureProperty { get; set; } = MainTex;

    /// <summary>Drawn in its colour alone, without light or shadow (sky, glowing stars, sign faces).</summary>
    public bool unlit { get; set; }

    /// <summary>Added to the lit colour; black for none.</summary>
    public Color emissionColor { get; set; } = Color.black;

    /// <summary>Blended with what lies behind by the colour's alpha, drawn after the opaque surfaces.</summary>
    public bool transparent { get; set; }

    /// <summary>Both sides drawn (thin flags, water seen from below).</summary>
    public bool doubleSided { get; set; }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(property);
        _offsets[property] = offset;
    }

    /// <summary>The offset of a named property; zero when it was never set.</summary>
    public Vector2 GetTextureOffset(string property)
        => property != null && _offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;

    public bool HasTextureOffset(string property) => property != null && _offsets.ContainsKey(property);

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTex);
        set => SetTextureOffset(MainTex, value);
    }

    /// <summary>The offset the backend applies to the main texture: that of <see cref="MainTextureProperty"/>.</summary>
    public Vector2 AppliedTextureOffset => GetTextureOffset(MainTextureProperty);

    public override string ToString() => name;
}
