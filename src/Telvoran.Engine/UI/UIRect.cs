namespace Telvoran.Engine;

/// <summary>
/// Where a UI object sits inside its parent. Layout space is y-up: anchors and pivot run from (0, 0) at the
/// parent's lower-left corner to (1, 1) at its upper-right, and the object's Transform.localPosition x/y is
/// the offset of its pivot from the anchor point (positive y moves it up). sizeDelta is the size when both
/// anchors meet, or what is added to the stretched size when they differ. Transform.localScale x/y scales
/// the object and its children around the pivot; rotation is ignored. The rectangles read back
/// (<see cref="canvasRect"/>, <see cref="screenRect"/>) are y-down from the top-left corner, like every
/// <see cref="Rect"/>. An object under a canvas without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor point: Transform.localPosition x and y.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Centred at a fixed size, offset from the parent's centre.</summary>
    public UIRect Centered(float width, float height, float x = 0, float y = 0)
        => Anchored(new Vector2(0.5f, 0.5f), width, height, x, y);

    /// <summary>Anchored at one point of the parent (and pivoting on the same point) at a fixed size.</summary>
    public UIRect Anchored(Vector2 anchor, float width, float height, float x = 0, float y = 0)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The rectangle in canvas units, worked out now from the current transforms.</summary>
    public Rect canvasRect => gameObject.Engine.UI.ComputeCanvasRect(gameObject);

    /// <summary>The rectangle in screen pixels, worked out now.</summary>
    public Rect screenRect => gameObject.Engine.UI.CanvasToScreen(canvasRect);
}

/// <summary>
/// How one object's layout space maps onto the canvas: canvas = Origin + Scale * local, both y-up, and the
/// object's own rectangle in its local units (the pivot at 0, 0).
/// </summary>
internal readonly struct LayoutFrame(Vector2 origin, Vector2 scale, Vector2 localMin, Vector2 size)
{
    public readonly Vector2 Origin = origin;
    public readonly Vector2 Scale = scale;
    public readonly Vector2 LocalMin = localMin;
    public readonly Vector2 Size = size;

    /// <summary>The whole canvas: origin at its lower-left corner, one unit per canvas unit.</summary>
    public static LayoutFrame ForCanvas(Vector2 canvasSize) => new(Vector2.Zero, Vector2.One, Vector2.Zero, canvasSize);

    public LayoutFrame Child(GameObject child)
    {
        var r = child.GetComponent<UIRect>();
        Vector2 aMinN, aMaxN, pivotN, sizeDelta;
        if (r != null) { aMinN = r.anchorMin; aMaxN = r.anchorMax; pivotN = r.pivot; sizeDelta = r.sizeDelta; }
        else { aMinN = Vector2.Zero; aMaxN = Vector2.One; pivotN = new Vector2(0.5f, 0.5f); sizeDelta = Vector2.Zero; }

        var aMin = LocalMin + aMinN * Size;
        var aMax = LocalMin + aMaxN * Size;
        var size = aMax - aMin + sizeDelta;
        var t = child.transform;
        var offset = t.localPosition;
        var pivotPos = aMin + (aMax - aMin) * pivotN + new Vector2(offset.X, offset.Y);
        var s = t.localScale;
        return new LayoutFrame(Origin + Scale * pivotPos, Scale * new Vector2(s.X, s.Y), -size * pivotN, size);
    }

    /// <summary>The object's rectangle in canvas units, y-down, for a canvas <paramref name="canvasHeight"/> tall.</summary>
    public Rect ToCanvasRect(float canvasHeight)
    {
        var a = Origin + Scale * LocalMin;
        var b = Origin + Scale * (LocalMin + Size);
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X);
        float minY = MathF.Min(a.Y, b.Y), maxY = MathF.Max(a.Y, b.Y);
        return new Rect(minX, canvasHeight - maxY, maxX - minX, maxY - minY);
    }
}
