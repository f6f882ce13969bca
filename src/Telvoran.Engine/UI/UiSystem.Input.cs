namespace Telvoran.Engine;

/// <summary>The UI's input: hit tests, the pointer's press, release and hover, click by name and text entry.</summary>
public sealed partial class UiSystem
{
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
}
