namespace Telvoran.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; the host forwards typed characters, Backspace and Return
/// through <see cref="UiSystem.TypeCharacter"/>, <see cref="UiSystem.Backspace"/> and <see cref="UiSystem.Submit"/>.
/// Return, a click elsewhere or hiding it ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    string _text = "";
    int _characterLimit;

    /// <summary>Shows the text; optional.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty; optional.</summary>
    public Graphic? placeholder { get; set; }

    public UiEvent<string> onValueChanged { get; private set; } = new();
    public UiEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) text = _text[.._characterLimit];
        }
    }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (_characterLimit > 0 && v.Length > _characterLimit) v = v[.._characterLimit];
            if (v == _text) return;
            SetTextWithoutNotify(v);
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Refresh();
    }

    public bool isFocused => gameObject.Engine.UI.FocusedInput == this;

    public void ActivateInputField()
    {
        if (isActiveAndEnabled && interactable) gameObject.Engine.UI.Focus(this);
    }

    public void DeactivateInputField()
    {
        if (isFocused) gameObject.Engine.UI.Focus(null);
    }

    internal void Append(char c)
    {
        if (char.IsControl(c)) return;
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        text = _text + c;
    }

    internal void DeleteLast()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        text = _text[..^cut];
    }

    internal void EndEdit() => onEndEdit.Invoke(_text);

    internal override void OnPointerClick()
    {
        if (interactable) gameObject.Engine.UI.Focus(this);
    }

    void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnCopied()
    {
        onValueChanged = onValueChanged.Clone();
        onEndEdit = onEndEdit.Clone();
    }
}
