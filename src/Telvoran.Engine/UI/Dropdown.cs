namespace Telvoran.Engine;

/// <summary>
/// A choice from a list of texts. A click opens the list under (or, without room, over) the widget, on top
/// of every canvas; a click on an entry picks it, a click anywhere else closes the list and does nothing else.
/// </summary>
public sealed class Dropdown : Selectable
{
    int _value;

    List<string> _options = new();

    public List<string> options
    {
        get => _options;
        set { _options = value ?? new List<string>(); RefreshShownValue(); }
    }

    /// <summary>Shows the chosen option; optional.</summary>
    public Text? captionText { get; set; }

    public UiEvent<int> onValueChanged { get; private set; } = new();

    /// <summary>Height of one list entry in canvas units; 0 uses the widget's own height.</summary>
    public float itemHeight { get; set; }
    public int itemFontSize { get; set; } = 22;
    public Color itemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color listColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color itemHighlightColor { get; set; } = new(0.75f, 0.85f, 1f);
    public float listCornerRadius { get; set; } = 6f;

    /// <summary>The chosen index; set to another index it raises <see cref="onValueChanged"/>. Kept inside the options.</summary>
    public int value
    {
        get => _value;
        set
        {
            int v = Clamp(value);
            if (v == _value) return;
            _value = v;
            RefreshShownValue();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int input)
    {
        _value = Clamp(input);
        RefreshShownValue();
    }

    int Clamp(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = _value < options.Count ? options[_value] : "";
    }

    public bool IsExpanded => gameObject.Engine.UI.ExpandedDropdown == this;

    public void Show()
    {
        if (isActiveAndEnabled && options.Count > 0) gameObject.Engine.UI.Expand(this);
    }

    public void Hide()
    {
        if (IsExpanded) gameObject.Engine.UI.Expand(null);
    }

    /// <summary>Where entry <paramref name="index"/> of the open list sits, in canvas units.</summary>
    public Rect GetItemRect(int index)
    {
        var ui = gameObject.Engine.UI;
        var own = ui.ComputeCanvasRect(gameObject);
        float h = itemHeight > 0 ? itemHeight : own.height;
        float listHeight = h * options.Count;
        bool below = own.yMax + listHeight <= ui.CanvasSize.Y || own.y - listHeight < 0;
        float top = below ? own.yMax : own.y - listHeight;
        return new Rect(own.x, top + h * index, own.width, h);
    }

    internal override void OnPointerClick()
    {
        if (!interactable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnCopied() => onValueChanged = onValueChanged.Clone();
}
