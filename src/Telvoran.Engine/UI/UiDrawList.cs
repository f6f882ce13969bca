namespace Telvoran.Engine;

public enum UiDrawKind
{
    /// <summary>A rectangle in <see cref="UiDrawItem.Color"/>, rounded by CornerRadius, textured when Texture is set.</summary>
    Rect,
    /// <summary>The part <see cref="UiDrawItem.Uv"/> of Texture stretched over the rectangle, multiplied by Color.</summary>
    RawImage,
    /// <summary>A pie (or a ring when InnerRadius > 0) covering FillAmount of a turn from FillOrigin, textured when Texture is set.</summary>
    RadialFill,
    /// <summary>One line of text whose top-left corner is the rectangle's; the rectangle is the line's measured size.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in screen pixels with y down from the top-left corner. Only the fields of its kind
/// mean anything. Draw only inside <see cref="Clip"/>.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Rect Clip;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Texture coordinates 0..1, y down from the top row.</summary>
    public Rect Uv;
    public float CornerRadius;

    public float FillAmount;
    public Origin360 FillOrigin;
    public bool FillClockwise;
    /// <summary>Share of the radius left empty (0 for a pie).</summary>
    public float InnerRadius;

    public string? Text;
    /// <summary>In screen pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public TextEffect Effect;
    public Color EffectColor;
    /// <summary>Outline thickness or shadow offset (right and down), in screen pixels.</summary>
    public float EffectDistance;

    /// <summary>The object that asked for it, for diagnostics.</summary>
    public GameObject? Source;
}

/// <summary>The frame's UI, back to front: canvases by sort order, then each hierarchy parent before children.</summary>
public sealed class UiDrawList
{
    UiDrawItem[] _items = new UiDrawItem[256];
    int _count;

    public int Count => _count;
    public ref readonly UiDrawItem this[int index] => ref _items[index];
    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, _count);

    internal ref UiDrawItem Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_count++];
        item = default;
        return ref item;
    }

    internal void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
