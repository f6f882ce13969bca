namespace Telvoran.Engine;

/// <summary>
/// The root of a piece of UI. A canvas fills the whole screen whatever its own transform says; its
/// children lay out against it. Canvases draw in <see cref="sortingOrder"/> (higher on top), ties in the
/// order they were first shown. A canvas inside another canvas is a plain UI object of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    internal long Sequence;

    public int sortingOrder { get; set; }

    /// <summary>Canvas units to screen pixels (the same for every canvas).</summary>
    public float scaleFactor => gameObject.Engine.UI.ScaleFactor;

    // A copy is a canvas of its own: it sorts by when it was first shown, not its template.
    protected internal override void OnCopied() => Sequence = 0;

    protected internal override void OnEnable() => gameObject.Engine.UI.RegisterCanvas(this);
    protected internal override void OnDisable() => gameObject.Engine.UI.UnregisterCanvas(this);
}

/// <summary>Clips the drawing and the pointer hits of everything below this object to its rectangle.</summary>
public sealed class RectMask2D : Component
{
}
