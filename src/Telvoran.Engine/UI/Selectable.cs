namespace Telvoran.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints of a widget's target graphic in each state; they multiply the graphic's own colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor, float colorMultiplier = 1f)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white,
        // Hover and press must read at a glance: 18 % and 35 % darker than at rest.
        new Color(0.82f, 0.82f, 0.82f),
        new Color(0.65f, 0.65f, 0.65f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        float m = colorMultiplier;
        return new Color(Math.Min(1f, c.r * m), Math.Min(1f, c.g * m), Math.Min(1f, c.b * m), Math.Min(1f, c.a * m));
    }
}

/// <summary>
/// A widget the pointer can press: it receives the hits of the graphics on its own object and below it
/// (a button's label passes its hit to the button). A widget that is not interactable still takes the
/// hit, so nothing under it reacts, but does nothing with it.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>Whether the player can use it.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the Image on the same object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public SelectionState currentState { get; private set; }

    internal Graphic? ResolvedTarget => targetGraphic ?? GetComponent<Image>();

    internal virtual void OnPointerDown() { }
    internal virtual void OnPointerClick() { }

    /// <summary>Pressed and released over itself while not interactable.</summary>
    internal virtual void OnDisabledClick() { }

    internal void ApplyState(SelectionState state)
    {
        currentState = state;
        var g = ResolvedTarget;
        if (g != null) g.StateTint = colors.For(state);
    }

    protected internal override void OnDisable()
    {
        currentState = SelectionState.Normal;
        var g = ResolvedTarget;
        if (g != null) g.StateTint = Color.white;
        gameObject.Engine.UI.OnSelectableHidden(this);
    }
}

/// <summary>Runs its listeners when pressed and released over itself.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; private set; } = new();

    /// <summary>Runs when the player clicks it while it is not interactable, so a screen can say why.</summary>
    public UiEvent onDisabledClick { get; private set; } = new();

    internal override void OnPointerClick()
    {
        if (interactable) onClick.Invoke();
    }

    internal override void OnDisabledClick() => onDisabledClick.Invoke();

    protected internal override void OnCopied()
    {
        onClick = onClick.Clone();
        onDisabledClick = onDisabledClick.Clone();
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (a check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;

    public Graphic? graphic { get; set; }
    public UiEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
    }

    internal override void OnPointerClick()
    {
        if (interactable) isOn = !isOn;
    }

    protected internal override void Start()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected internal override void OnCopied() => onValueChanged = onValueChanged.Clone();
}
