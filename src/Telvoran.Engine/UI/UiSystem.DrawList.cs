/*
 * Turns the laid-out UI nodes into a flat list of draw items in screen pixels, which a backend can
 * paint in order. GetDrawList brings the layout up to date, then returns the cached list unless
 * _drawListStale is set; pointer and typing code sets that flag when focus, the open dropdown or
 * typed text changes. A rebuild walks _nodes from back to front, emits a graphic for each node
 * that has one, and adds the caret straight after the focused field's node. The open dropdown's
 * list goes last so that it covers the rest. The emitters work in canvas units and convert through
 * CanvasToScreen as they fill an item.
 */
namespace Telvoran.Engine;

/// <summary>The UI's draw list: what the backend draws this frame, back to front.</summary>
public sealed partial class UiSystem
{
    // ---- Draw list ----

    /// <summary>This frame's UI, back to front, built at the first call after the frame's updates.</summary>
    public UiDrawList GetDrawList()
    {
        EnsureLayout();
        if (!_drawListStale) return _drawList;
        // Cleared before the build, so a change flagged while items are being emitted survives and
        // forces another rebuild on the next call.
        _drawListStale = false;
        _drawList.Clear();
        var screenClip = new Rect(0, 0, ScreenWidth, ScreenHeight);
        // HitNode walks the same array backwards, so the node drawn last is the first to be hit.
        // Keep the two orders opposite.
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Graphic != null) EmitGraphic(n.Graphic, n.Rect, n.Scale, n.LocalSize, CanvasToScreen(n.Clip), n.Object);
            if (n.Selectable is InputField f && f == FocusedInput) EmitCaret(f, n.Rect, CanvasToScreen(n.Clip));
        }
        // Clipped to the whole screen, not to the dropdown's own node, so a clipped parent does
        // not cut the open list.
        if (ExpandedDropdown != null) EmitDropdownList(ExpandedDropdown, screenClip);
        return _drawList;
    }

    void EmitGraphic(Graphic graphic, Rect canvasRect, Vector2 scale, Vector2 localSize, Rect clip, GameObject source)
    {
        var color = graphic.DrawColor;
        // Skips drawing only: HitNode reads the nodes, not this list, so a fully transparent
        // raycast target still takes the pointer.
        if (color.a <= 0f) return;
        switch (graphic)
        {
            case Image image: EmitImage(image, color, canvasRect, clip, source); break;
            case RawImage raw:
                {
                    // Add may grow the backing array, which leaves earlier refs pointing at the
                    // old one. Finish filling an item before adding the next.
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
                    // The rectangle and uv stay whole here; the cut is carried by FillAmount, so
                    // an item is added even at zero.
                    kind = UiDrawKind.RadialFill;
                    break;
                case FillMethod.Horizontal:
                    if (amount <= 0f) return;
                    float w = rect.width * amount;
                    // Trims rectangle and uv by the same share so the texture is cut, not
                    // squeezed. With x 100, width 200 and amount 0.25, origin 1 gives x 250, width
                    // 50 and uv from 0.75 to 1.
                    if (image.fillOrigin == 1) { rect = rect with { x = rect.xMax - w, width = w }; uv = new Rect(1 - amount, 0, amount, 1); }
                    else { rect = rect with { width = w }; uv = new Rect(0, 0, amount, 1); }
                    break;
                case FillMethod.Vertical:
                    if (amount <= 0f) return;
                    float h = rect.height * amount;
                    // Screen y runs down, so origin 1 keeps the top edge and any other value keeps
                    // the bottom one, moving y to yMax - h.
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
        // Horizontal and vertical fills have already been cut into the rectangle, so they report a
        // full amount.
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
        // Undoes the scale to get the text's own units, and the emit step multiplies it back. At
        // scale 2, a rectangle at x 100 and 400 wide becomes a box at x 50 and 200 wide.
        var box = new Rect(canvasRect.x / sx, canvasRect.y / sy, localSize.X, localSize.Y);
        var lines = text.LinesFor(box.width, _measurer);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // A blank line draws nothing, but its index still counts, so the lines below keep
            // their place.
            if (line.Text.Length == 0) continue;
            var r = LineRect(text, box, lines, i);
            ref var item = ref _drawList.Add();
            item.Kind = UiDrawKind.Text;
            // Width follows sy, as FontSize does, because a line's measured width grows with its
            // font size.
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
        // The last line adds its bare height without spacing. Three lines of height 24 at spacing
        // 1.5 step by 36 and total 96.
        float total = lines.Count == 0 ? 0 : step * (lines.Count - 1) + lineHeight;
        // Reads the alignment as a grid of three columns by three rows: 5 gives h 2 (right) and v
        // 1 (middle). Reordering the enum would break this.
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
            // With no lines, a zero-width one lets LineRect place the caret where alignment would
            // start the text.
            if (lines.Count == 0) lines = EmptyLine;
            var last = LineRect(label, box, lines, lines.Count - 1);
            caret = new Rect((last.x + last.width) * sx + 1, last.y * sy, 2, last.height * sy);
        }
        else caret = new Rect(fieldRect.x + 6, fieldRect.y + fieldRect.height * 0.2f, 2, fieldRect.height * 0.6f);
        ref var item = ref _drawList.Add();
        item.Kind = UiDrawKind.Rect;
        item.Rect = CanvasToScreen(caret);
        item.Clip = clip;
        // An inactive label still lends its colour; black is used only when there is no label.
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
        // Spans from the top of the first row to the bottom of the last, which relies on
        // GetItemRect stacking rows downwards in index order.
        bg.Rect = CanvasToScreen(new Rect(first.x, first.y, first.width, last.yMax - first.y));
        bg.Clip = clip;
        bg.Color = d.listColor;
        bg.CornerRadius = d.listCornerRadius * ScaleFactor;
        bg.Source = d.gameObject;
        float lineHeight = _measurer.LineHeight(d.itemFontSize);
        for (int i = 0; i < count; i++)
        {
            var r = d.GetItemRect(i);
            // Added before the label so it lies behind the text. A _hoverItem of -1 matches no
            // row.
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
            // The selected option is drawn bold, so it is measured bold too.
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
}
