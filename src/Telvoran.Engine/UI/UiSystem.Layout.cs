/*
 * Flattens the trees of active canvases into the _nodes array, parents before their children and
 * canvases in sort order. RebuildLayout runs each frame before the pointer is processed, and
 * EnsureLayout repeats it only when something has marked the layout stale. Visit carries the frame
 * and clip down the tree, while FrameOf climbs the parents instead and needs no node, so it also
 * answers for hidden objects.
 */
namespace Telvoran.Engine;

/// <summary>The UI's layout: every shown object's rectangle and clip in canvas units, worked out once a frame.</summary>
public sealed partial class UiSystem
{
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

    /// <summary>
    /// Recurses to the root, then applies each level's transform on the way back. underCanvas comes
    /// back true when the object or any ancestor is a canvas, so only the outermost canvas fills
    /// the screen and a nested one is placed like any child.
    /// </summary>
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
        // Drops the references held by the last layout, so destroyed objects are not kept alive.
        Array.Clear(_nodes, 0, _nodeCount);
        _nodeCount = 0;
        SortCanvases();
        var size = CanvasSize;
        var full = new Rect(0, 0, size.X, size.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // Visit reaches a nested canvas through its outer one; starting from it too would list
            // its objects twice.
            if (!canvas.isActiveAndEnabled || HasCanvasAbove(canvas.gameObject)) continue;
            Visit(canvas.gameObject, -1, LayoutFrame.ForCanvas(size), full, size.Y);
        }
    }

    void Visit(GameObject go, int parent, in LayoutFrame frame, Rect clip, float canvasHeight)
    {
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int index = _nodeCount++;
        var rect = frame.ToCanvasRect(canvasHeight);
        // This ref points into the current array. A nested Visit may replace that array, so finish
        // writing the node before visiting children.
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
        // A mask clips its children, not its own node.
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
        // Disjoint spans such as 0..100 and 150..200 give -50, held at 0, and Inside rejects such
        // an empty clip.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static bool Inside(Rect r, Vector2 p) => r.width > 0 && r.height > 0 && r.Contains(p);
}
