namespace Telvoran.Engine;

/// <summary>
/// The canvases and their widgets: the screen size and the canvas scale, layout, the pointer (press,
/// release, hover), click by name, text entry, the draw list for the backend, and the immediate-mode
/// labels of a frame.
/// <para>
/// Canvas units: the screen scaled by the smaller of width / 1280 and height / 720, so the whole
/// 1280x720 design always fits and the longer side gains room. Canvas points and rectangles, like the
/// pointer position in <see cref="InputState.PointerPosition"/>, are y-down from the top-left corner.
/// </para>
/// <para>
/// The host reports the window size (<see cref="SetScreenSize"/>), sets the pointer through
/// <see cref="ScreenToCanvas"/>, forwards typed text, and after each frame draws <see cref="GetDrawList"/>
/// and then <see cref="Labels"/>.
/// </para>
/// <para>
/// The parts live side by side: layout in UiSystem.Layout.cs, the pointer, click by name and text entry in
/// UiSystem.Input.cs, the draw list in UiSystem.DrawList.cs.
/// </para>
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    readonly List<Canvas> _canvases = new();
    long _canvasSequence;

    UiNode[] _nodes = new UiNode[128];
    int _nodeCount;
    bool _layoutStale = true;

    readonly UiDrawList _drawList = new();
    bool _drawListStale = true;

    Selectable? _pressed;
    Selectable? _hover;
    int _pressedItem = -1;
    int _hoverItem = -1;

    ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    // ---- Screen and canvas units ----

    public int ScreenWidth { get; private set; } = (int)ReferenceResolution.X;
    public int ScreenHeight { get; private set; } = (int)ReferenceResolution.Y;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Math.Min(ScreenWidth / ReferenceResolution.X, ScreenHeight / ReferenceResolution.Y);

    /// <summary>The whole screen in canvas units (at least 1280x720).</summary>
    public Vector2 CanvasSize => new(ScreenWidth / ScaleFactor, ScreenHeight / ScaleFactor);

    /// <summary>The host reports the window's size in pixels; nonsense sizes keep the last good one.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            GameLog.Warning("UI: ignoring screen size " + width + "x" + height + ", keeping " + ScreenWidth + "x" + ScreenHeight);
            return;
        }
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        InvalidateLayout();
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Rect CanvasToScreen(Rect r)
    {
        float s = ScaleFactor;
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    /// <summary>The host's font metrics; the headless default approximates them.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? ApproximateTextMeasurer.Instance;
            InvalidateLayout();
        }
    }

    // ---- Canvases ----

    internal void RegisterCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        if (canvas.Sequence == 0) canvas.Sequence = ++_canvasSequence;
        _canvases.Add(canvas);
        InvalidateLayout();
    }

    internal void UnregisterCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) InvalidateLayout();
    }

    /// <summary>By sort order, ties in the order first shown; in place so nothing is allocated.</summary>
    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.Sequence < b.Sequence;

    /// <summary>A canvas below another canvas is part of the outer one, not a canvas of its own.</summary>
    static bool HasCanvasAbove(GameObject go)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    // ---- Immediate-mode labels ----

    /// <summary>One immediate-mode label queued for this frame; the position is in screen pixels.</summary>
    public readonly record struct QueuedLabel(Rect Position, string Text, Color Color, int FontSize, TextAnchor Alignment);

    readonly List<QueuedLabel> _labels = new();

    /// <summary>Labels queued since the frame began, in call order; drawn over the canvases.</summary>
    public IReadOnlyList<QueuedLabel> Labels => _labels;

    public void QueueLabel(Rect position, string text, Color color, int fontSize, TextAnchor alignment)
        => _labels.Add(new QueuedLabel(position, text, color, fontSize, alignment));

    // ---- Frame hooks ----

    protected internal override void BeginFrame() => _labels.Clear();

    protected internal override void FrameUpdate()
    {
        RebuildLayout();
        ProcessPointer();
    }

    // Late updates may move things again: lay out afresh when the backend asks for the draw list.
    protected internal override void LateFrame() => InvalidateLayout();

    protected internal override void SceneUnloaded()
    {
        _pressed = _hover = null;
        _pressedItem = _hoverItem = -1;
        if (ExpandedDropdown != null && ExpandedDropdown.IsDestroyed) Expand(null);
        if (FocusedInput != null && FocusedInput.IsDestroyed) FocusedInput = null;
        InvalidateLayout();
    }

    internal struct UiNode
    {
        public GameObject Object;
        public Rect Rect;
        public Vector2 Scale;
        public Vector2 LocalSize;
        public Rect Clip;
        public int Parent;
        public Graphic? Graphic;
        public Selectable? Selectable;
    }
}
