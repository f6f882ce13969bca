namespace Telvoran.Engine;

public enum TextEffect { None, Outline, Shadow }

/// <summary>
/// A text in a rectangle: "\n" breaks lines and, with <see cref="wrap"/>, words wrap to the rectangle's
/// width. Lines that do not fit below stay visible rather than vanish. Hits pass through unless
/// <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    int _fontSize = 24;
    readonly List<TextLine> _lines = new();
    string? _laidText;
    float _laidWidth = float.NaN;
    int _laidSize;
    bool _laidBold, _laidWrap;
    ITextMeasurer? _laidMeasurer;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>In canvas units.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool bold { get; set; }
    public bool wrap { get; set; } = true;

    /// <summary>Distance between lines as a share of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>An outline or a drop shadow keeps the text readable over the 3D scene.</summary>
    public TextEffect effect { get; set; }
    public Color effectColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Thickness of the outline or offset of the shadow, in canvas units.</summary>
    public float effectDistance { get; set; } = 2f;

    /// <summary>The lines for a rectangle this wide; laid out again only when something changed.</summary>
    internal List<TextLine> LinesFor(float width, ITextMeasurer measurer)
    {
        bool widthMatters = wrap;
        if (!string.Equals(_laidText, _text, StringComparison.Ordinal) || _laidSize != _fontSize || _laidBold != bold || _laidWrap != wrap
            || _laidMeasurer != measurer || (widthMatters && _laidWidth != width))
        {
            TextLayout.Layout(_text, _fontSize, bold, wrap, width, measurer, _lines);
            _laidText = _text;
            _laidSize = _fontSize;
            _laidBold = bold;
            _laidWrap = wrap;
            _laidMeasurer = measurer;
            _laidWidth = width;
        }
        return _lines;
    }

    /// <summary>The lines as laid out in this text's current rectangle.</summary>
    public IReadOnlyList<TextLine> GetLines()
    {
        var ui = gameObject.Engine.UI;
        return LinesFor(ui.LocalWidth(gameObject), ui.TextMeasurer);
    }

    protected internal override void OnCopied() => _laidText = null;
}
