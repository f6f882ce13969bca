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
/// </summary>
public sealed class UiSystem : EngineSystem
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

    // ---- Layout ----

    /// <summary>Forces the next query or draw to lay out again (after changes in the middle of a frame).</summary>
    public void InvalidateLayout()
    {
        _layoutStale = true;
        _drawListStale = true;
    }

    /// <summary>The rectangle of any UI object in canvas units, worked out now from its transforms.</summary>
    public Rect ComputeCanvasRect(GameObject go) => FrameOf(go, out _).ToCanvasRect(CanvasSize.Y);

    /// <summary>The object's own width before any scaling, which is what its text wraps to.</summary>
    internal float LocalWidth(GameObject go) => MathF.Abs(FrameOf(go, out _).Size.X);

    LayoutFrame FrameOf(GameObject go, out bool underCanvas)
    {
        var parent = go.transform.parent;
        LayoutFrame basis;
        if (parent == null)
        {
            underCanvas = false;
            basis = LayoutFrame.ForCanvas(CanvasSize);
        }
        else basis = FrameOf(parent.gameObject, out underCanvas);

        bool isCanvas = go.GetComponent<Canvas>() != null;
        if (isCanvas && !underCanvas)
        {
            underCanvas = true;
            return LayoutFrame.ForCanvas(CanvasSize);
        }
        if (parent == null && !isCanvas) basis = LayoutFrame.ForCanvas(CanvasSize);
        return basis.Child(go);
    }

    void EnsureLayout()
    {
        if (_layoutStale) RebuildLayout();
    }

    void RebuildLayout()
    {
        _layoutStale = false;
        _drawListStale = true;
        Array.Clear(_nodes, 0, _nodeCount);
        _nodeCount = 0;
        SortCanvases();
        var size = CanvasSize;
        var full = new Rect(0, 0, size.X, size.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || HasCanvasAbove(canvas.gameObject)) continue;
            Visit(canvas.gameObject, -1, LayoutFrame.ForCanvas(size), full, size.Y);
        }
    }

    void Visit(GameObject go, int parent, in LayoutFrame frame, Rect clip, float canvasHeight)
    {
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int index = _nodeCount++;
        var rect = frame.ToCanvasRect(canvasHeight);
        ref var node = ref _nodes[index];
        node.Object = go;
        node.Rect = rect;
        node.Scale = frame.Scale;
        node.LocalSize = new Vector2(MathF.Abs(frame.Size.X), MathF.Abs(frame.Size.Y));
        node.Clip = clip;
        node.Parent = parent;
        node.Graphic = null;
        node.Selectable = null;
        bool masks = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyedFlag || !c.enabled) continue;
            if (c is Graphic g) node.Graphic ??= g;
            else if (c is Selectable s) node.Selectable ??= s;
            else if (c is RectMask2D) masks = true;
        }
        var childClip = masks ? Intersect(clip, rect) : clip;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf || child.IsDestroyed) continue;
            Visit(child, index, frame.Child(child), childClip, canvasHeight);
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static bool Inside(Rect r, Vector2 p) => r.width > 0 && r.height > 0 && r.Contains(p);

    // ---- Hit testing ----

    /// <summary>The shown object whose raycast target is topmost at <paramref name="canvasPoint"/>, or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        EnsureLayout();
        if (ExpandedDropdown != null && ListItemAt(canvasPoint) >= 0) return ExpandedDropdown.gameObject;
        int hit = HitNode(canvasPoint);
        return hit < 0 ? null : _nodes[hit].Object;
    }

    int HitNode(Vector2 p)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (n.Graphic != null && n.Graphic.raycastTarget && Inside(n.Rect, p) && Inside(n.Clip, p)) return i;
        }
        return -1;
    }

    /// <summary>The widget that takes a hit on node <paramref name="index"/>: on that object or the nearest above it.</summary>
    Selectable? HandlerOf(int index)
    {
        for (int i = index; i >= 0; i = _nodes[i].Parent)
            if (_nodes[i].Selectable != null) return _nodes[i].Selectable;
        return null;
    }

    public Dropdown? ExpandedDropdown { get; private set; }
    public InputField? FocusedInput { get; private set; }

    internal void Expand(Dropdown? dropdown)
    {
        ExpandedDropdown = dropdown;
        _pressedItem = _hoverItem = -1;
        _drawListStale = true;
    }

    int ListItemAt(Vector2 p)
    {
        var d = ExpandedDropdown;
        if (d == null) return -1;
        for (int i = 0; i < d.options.Count; i++)
            if (Inside(d.GetItemRect(i), p)) return i;
        return -1;
    }

    internal void Focus(InputField? field)
    {
        if (FocusedInput == field) return;
        var old = FocusedInput;
        FocusedInput = field;
        _drawListStale = true;
        old?.EndEdit();
    }

    internal void OnSelectableHidden(Selectable s)
    {
        if (_pressed == s) _pressed = null;
        if (_hover == s) _hover = null;
        if (ExpandedDropdown == s) Expand(null);
        if (FocusedInput == s) Focus(null);
        InvalidateLayout();
    }

    void ProcessPointer()
    {
        var input = Engine.Input;
        var p = input.PointerPosition;
        bool down = input.GetKeyDown(KeyCode.Mouse0);
        bool up = input.GetKeyUp(KeyCode.Mouse0);
        bool held = input.GetKey(KeyCode.Mouse0);

        if (ExpandedDropdown != null && !ExpandedDropdown.isActiveAndEnabled) Expand(null);
        int item = ListItemAt(p);
        Selectable? under = null;
        if (item < 0)
        {
            int hit = HitNode(p);
            if (hit >= 0) under = HandlerOf(hit);
        }
        _hover = under;
        _hoverItem = item;

        if (down)
        {
            _pressed = null;
            _pressedItem = -1;
            if (ExpandedDropdown != null && item >= 0) _pressedItem = item;
            else if (ExpandedDropdown != null && under != ExpandedDropdown) Expand(null); // a click beside an open list only closes it
            else _pressed = under;
            if (FocusedInput != null && _pressed != FocusedInput) Focus(null);
            _pressed?.OnPointerDown();
        }

        if (up)
        {
            var dropdown = ExpandedDropdown;
            if (_pressedItem >= 0 && item == _pressedItem && dropdown != null)
            {
                Expand(null);
                dropdown.value = item;
                InvalidateLayout();
            }
            else if (_pressed != null && under == _pressed && _pressed.isActiveAndEnabled && _pressed.interactable)
            {
                _pressed.OnPointerClick();
                InvalidateLayout();
            }
            else if (_pressed != null && under == _pressed && _pressed.isActiveAndEnabled)
            {
                _pressed.OnDisabledClick();
                InvalidateLayout();
            }
            _pressed = null;
            _pressedItem = -1;
        }

        for (int i = 0; i < _nodeCount; i++)
        {
            var s = _nodes[i].Selectable;
            if (s == null || !s.isActiveAndEnabled) continue;
            SelectionState state;
            if (!s.interactable) state = SelectionState.Disabled;
            else if (s == _pressed && held && s == under) state = SelectionState.Pressed;
            else if (s == under && (_pressed == null || _pressed == s)) state = SelectionState.Highlighted;
            else state = SelectionState.Normal;
            s.ApplyState(state);
        }
    }

    // ---- Click by name ----

    /// <summary>
    /// The shown button (object and component active) whose object name is exactly <paramref name="objectName"/>;
    /// when several are shown, the topmost interactable one, else the topmost. Null when none is shown.
    /// </summary>
    public Button? FindButton(string objectName)
    {
        Button? top = null, topInteractable = null;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || HasCanvasAbove(canvas.gameObject)) continue;
            SearchButtons(canvas.gameObject, objectName, false, ref top, ref topInteractable);
        }
        if (top == null)
        {
            // Buttons outside any canvas are not drawn, but tests and scripts may still press them.
            var scenes = Engine.Scenes;
            SearchRoots(scenes.Active.Roots, objectName, ref top, ref topInteractable);
            SearchRoots(scenes.Persistent.Roots, objectName, ref top, ref topInteractable);
        }
        return topInteractable ?? top;
    }

    static void SearchRoots(IReadOnlyList<GameObject> roots, string name, ref Button? top, ref Button? topInteractable)
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].activeSelf && !roots[i].IsDestroyed) SearchButtons(roots[i], name, true, ref top, ref topInteractable);
    }

    static void SearchButtons(GameObject go, string name, bool skipCanvases, ref Button? top, ref Button? topInteractable)
    {
        if (skipCanvases && go.GetComponent<Canvas>() != null) return;
        if (string.Equals(go.name, name, StringComparison.Ordinal))
        {
            var b = go.GetComponent<Button>();
            if (b != null && b.enabled)
            {
                top = b;
                if (b.interactable) topInteractable = b;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && !child.IsDestroyed) SearchButtons(child, name, skipCanvases, ref top, ref topInteractable);
        }
    }

    /// <summary>
    /// Clicks the shown, interactable button named exactly <paramref name="objectName"/> (case counts) and
    /// returns true; otherwise logs one warning and returns false.
    /// </summary>
    public bool Click(string objectName)
    {
        var button = FindButton(objectName);
        if (button == null)
        {
            GameLog.Warning("UI click: no shown button named \"" + objectName + "\"");
            return false;
        }
        if (!button.interactable)
        {
            GameLog.Warning("UI click: button \"" + objectName + "\" is not interactable");
            return false;
        }
        button.onClick.Invoke();
        InvalidateLayout();
        return true;
    }

    // ---- Text entry (the host forwards typed characters and the editing keys) ----

    public void TypeCharacter(char c)
    {
        var f = FocusedInput;
        if (f == null) return;
        if (!f.isActiveAndEnabled || !f.interactable) { Focus(null); return; }
        f.Append(c);
        _drawListStale = true;
    }

    public void TypeText(string text)
    {
        foreach (var c in text) TypeCharacter(c);
    }

    public void Backspace()
    {
        FocusedInput?.DeleteLast();
        _drawListStale = true;
    }

    /// <summary>Return: ends the edit of the focused field.</summary>
    public void Submit() => Focus(null);

    // ---- Draw list ----

    /// <summary>This frame's UI, back to front, built at the first call after the frame's updates.</summary>
    public UiDrawList GetDrawList()
    {
        EnsureLayout();
        if (!_drawListStale) return _drawList;
        _drawListStale = false;
        _drawList.Clear();
        var screenClip = new Rect(0, 0, ScreenWidth, ScreenHeight);
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Graphic != null) EmitGraphic(n.Graphic, n.Rect, n.Scale, n.LocalSize, CanvasToScreen(n.Clip), n.Object);
            if (n.Selectable is InputField f && f == FocusedInput) EmitCaret(f, n.Rect, CanvasToScreen(n.Clip));
        }
        if (ExpandedDropdown != null) EmitDropdownList(ExpandedDropdown, screenClip);
        return _drawList;
    }

    void EmitGraphic(Graphic graphic, Rect canvasRect, Vector2 scale, Vector2 localSize, Rect clip, GameObject source)
    {
        var color = graphic.DrawColor;
        if (color.a <= 0f) return;
        switch (graphic)
        {
            case Image image: EmitImage(image, color, canvasRect, clip, source); break;
            case RawImage raw:
                {
                    ref var item = ref _drawList.Add();
                    item.Kind = raw.texture != null ? UiDrawKind.RawImage : UiDrawKind.Rect;
                    item.Rect = CanvasToScreen(canvasRect);
                    item.Clip = clip;
                    item.Color = color;
                    item.Texture = raw.texture;
                    item.Uv = raw.uvRect;
                    item.Source = source;
                    break;
                }
            case Text text: EmitText(text, color, canvasRect, scale, localSize, clip, source); break;
        }
    }

    void EmitImage(Image image, Color color, Rect canvasRect, Rect clip, GameObject source)
    {
        var rect = CanvasToScreen(canvasRect);
        var uv = new Rect(0, 0, 1, 1);
        var kind = UiDrawKind.Rect;
        float amount = image.fillAmount;
        if (image.type == ImageType.Filled)
        {
            switch (image.fillMethod)
            {
                case FillMethod.Radial360:
                    kind = UiDrawKind.RadialFill;
                    break;
                case FillMethod.Horizontal:
                    if (amount <= 0f) return;
                    float w = rect.width * amount;
                    if (image.fillOrigin == 1) { rect = rect with { x = rect.xMax - w, width = w }; uv = new Rect(1 - amount, 0, amount, 1); }
                    else { rect = rect with { width = w }; uv = new Rect(0, 0, amount, 1); }
                    break;
                case FillMethod.Vertical:
                    if (amount <= 0f) return;
                    float h = rect.height * amount;
                    if (image.fillOrigin == 1) { rect = rect with { height = h }; uv = new Rect(0, 0, 1, amount); }
                    else { rect = rect with { y = rect.yMax - h, height = h }; uv = new Rect(0, 1 - amount, 1, amount); }
                    break;
            }
        }
        ref var item = ref _drawList.Add();
        item.Kind = kind;
        item.Rect = rect;
        item.Clip = clip;
        item.Color = color;
        item.Texture = image.texture;
        item.Uv = uv;
        item.CornerRadius = image.cornerRadius * ScaleFactor;
        item.FillAmount = kind == UiDrawKind.RadialFill ? amount : 1f;
        item.FillOrigin = (Origin360)Math.Clamp(image.fillOrigin, 0, 3);
        item.FillClockwise = image.fillClockwise;
        item.InnerRadius = image.radialInnerRadius;
        item.Source = source;
    }

    void EmitText(Text text, Color color, Rect canvasRect, Vector2 scale, Vector2 localSize, Rect clip, GameObject source)
    {
        // Text lays out in its own units, so a tween that scales it (a pulse) scales the glyphs and
        // never re-wraps it.
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx <= 1e-6f || sy <= 1e-6f) return;
        var box = new Rect(canvasRect.x / sx, canvasRect.y / sy, localSize.X, localSize.Y);
        var lines = text.LinesFor(box.width, _measurer);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var r = LineRect(text, box, lines, i);
            ref var item = ref _drawList.Add();
            item.Kind = UiDrawKind.Text;
            item.Rect = CanvasToScreen(new Rect(r.x * sx, r.y * sy, r.width * sy, r.height * sy));
            item.Clip = clip;
            item.Color = color;
            item.Text = line.Text;
            item.FontSize = text.fontSize * sy * ScaleFactor;
            item.Alignment = text.alignment;
            item.Bold = text.bold;
            item.Effect = text.effect;
            item.EffectColor = text.effectColor;
            item.EffectDistance = text.effectDistance * sy * ScaleFactor;
            item.Source = source;
        }
    }

    /// <summary>Where line <paramref name="index"/> of a text sits in the box's units, after alignment.</summary>
    Rect LineRect(Text text, Rect box, List<TextLine> lines, int index)
    {
        float lineHeight = _measurer.LineHeight(text.fontSize);
        float step = lineHeight * text.lineSpacing;
        float total = lines.Count == 0 ? 0 : step * (lines.Count - 1) + lineHeight;
        int h = (int)text.alignment % 3, v = (int)text.alignment / 3;
        float top = v == 0 ? box.y : v == 1 ? box.y + (box.height - total) / 2 : box.yMax - total;
        float width = lines.Count == 0 ? 0 : lines[index].Width;
        float x = h == 0 ? box.x : h == 1 ? box.x + (box.width - width) / 2 : box.xMax - width;
        return new Rect(x, top + step * index, width, lineHeight);
    }

    void EmitCaret(InputField field, Rect fieldRect, Rect clip)
    {
        // Blinks on real time so a paused game still shows where typing goes.
        if (Engine.Clock.RealTime % 1.0 >= 0.5) return;
        Rect caret;
        var label = field.textComponent;
        if (label != null && label.isActiveAndEnabled)
        {
            var frame = FrameOf(label.gameObject, out _);
            var rect = frame.ToCanvasRect(CanvasSize.Y);
            float sx = Math.Max(MathF.Abs(frame.Scale.X), 1e-6f), sy = Math.Max(MathF.Abs(frame.Scale.Y), 1e-6f);
            var box = new Rect(rect.x / sx, rect.y / sy, MathF.Abs(frame.Size.X), MathF.Abs(frame.Size.Y));
            var lines = label.LinesFor(box.width, _measurer);
            if (lines.Count == 0) lines = EmptyLine;
            var last = LineRect(label, box, lines, lines.Count - 1);
            caret = new Rect((last.x + last.width) * sx + 1, last.y * sy, 2, last.height * sy);
        }
        else caret = new Rect(fieldRect.x + 6, fieldRect.y + fieldRect.height * 0.2f, 2, fieldRect.height * 0.6f);
        ref var item = ref _drawList.Add();
        item.Kind = UiDrawKind.Rect;
        item.Rect = CanvasToScreen(caret);
        item.Clip = clip;
        item.Color = label?.color ?? Color.black;
        item.Source = field.gameObject;
    }

    static readonly List<TextLine> EmptyLine = [new TextLine("", 0)];

    void EmitDropdownList(Dropdown d, Rect clip)
    {
        int count = d.options.Count;
        if (count == 0) return;
        var first = d.GetItemRect(0);
        var last = d.GetItemRect(count - 1);
        ref var bg = ref _drawList.Add();
        bg.Kind = UiDrawKind.Rect;
        bg.Rect = CanvasToScreen(new Rect(first.x, first.y, first.width, last.yMax - first.y));
        bg.Clip = clip;
        bg.Color = d.listColor;
        bg.CornerRadius = d.listCornerRadius * ScaleFactor;
        bg.Source = d.gameObject;
        float lineHeight = _measurer.LineHeight(d.itemFontSize);
        for (int i = 0; i < count; i++)
        {
            var r = d.GetItemRect(i);
            if (i == _hoverItem)
            {
                ref var hl = ref _drawList.Add();
                hl.Kind = UiDrawKind.Rect;
                hl.Rect = CanvasToScreen(r);
                hl.Clip = clip;
                hl.Color = d.itemHighlightColor;
                hl.Source = d.gameObject;
            }
            var option = d.options[i] ?? "";
            if (option.Length == 0) continue;
            ref var label = ref _drawList.Add();
            label.Kind = UiDrawKind.Text;
            float width = _measurer.MeasureWidth(option, d.itemFontSize, i == d.value);
            label.Rect = CanvasToScreen(new Rect(r.x + 12, r.y + (r.height - lineHeight) / 2, width, lineHeight));
            label.Clip = clip;
            label.Color = d.itemTextColor;
            label.Text = option;
            label.FontSize = d.itemFontSize * ScaleFactor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Bold = i == d.value;
            label.Source = d.gameObject;
        }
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
