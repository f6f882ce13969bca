namespace Telvoran.Desktop.Backend;

/// <summary>The shown shadow casters near the shadow map's area, in view or not: one just off screen still
/// shades the deck. Enumerates without allocating.</summary>
ref struct ShadowCasters(ReadOnlySpan<Renderer> renderers, Vector3 centre, float reach)
{
    readonly ReadOnlySpan<Renderer> _renderers = renderers;
    int _i = -1;

    public (MeshRenderer Renderer, Matrix4x4 World) Current { get; private set; }

    public readonly ShadowCasters GetEnumerator() => this;

    public bool MoveNext()
    {
        while (++_i < _renderers.Length)
        {
            if (_renderers[_i] is not MeshRenderer { castShadows: true } r || r.mesh is not { vertexCount: > 0 } mesh
                || r.material is not { transparent: false }) continue;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            if (Vector3.Distance(box.center, centre) > reach + box.extents.Length()) continue;
            Current = (r, world);
            return true;
        }
        return false;
    }
}

/// <summary>
/// Which casters the still part of the shadow map holds, and where each stood when it was drawn. A caster
/// seen moving once counts as moving from then on (cars, swinging parts), so the still part is not drawn
/// again every frame for it.
/// </summary>
sealed class StillCasters
{
    readonly Dictionary<MeshRenderer, Matrix4x4> _drawn = new();
    readonly HashSet<MeshRenderer> _moving = new();

    public int Count => _drawn.Count;

    public void Clear() => _drawn.Clear();

    /// <summary>Whether <paramref name="renderer"/> is in the still part.</summary>
    public bool Holds(MeshRenderer renderer) => _drawn.ContainsKey(renderer);

    /// <summary>Whether <paramref name="renderer"/> has been seen moving and so is drawn every frame.</summary>
    public bool Moves(MeshRenderer renderer) => _moving.Contains(renderer);

    public void Add(MeshRenderer renderer, Matrix4x4 world) => _drawn[renderer] = world;

    /// <summary>True when every caster of the still part is still among <paramref name="casters"/> where it
    /// was drawn; one that has moved is noted as moving.</summary>
    public bool Unchanged(ShadowCasters casters)
    {
        int found = 0;
        bool unchanged = true;
        foreach (var (r, world) in casters)
        {
            if (!_drawn.TryGetValue(r, out var drawn)) continue;
            found++;
            if (drawn == world) continue;
            _moving.Add(r);
            unchanged = false;
        }
        return unchanged && found == _drawn.Count;
    }
}

/// <summary>A rectangle of shadow map texels, from (X, Y) on.</summary>
readonly record struct Texels(int X, int Y, int Width, int Height)
{
    public static readonly Texels Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest rectangle holding this one and the point.</summary>
    public Texels Including(float x, float y)
    {
        int px = (int)MathF.Floor(x), py = (int)MathF.Floor(y);
        if (IsEmpty) return new Texels(px, py, 1, 1);
        int x0 = Math.Min(X, px), y0 = Math.Min(Y, py), x1 = Math.Max(X + Width, px + 1), y1 = Math.Max(Y + Height, py + 1);
        return new Texels(x0, y0, x1 - x0, y1 - y0);
    }

    public Texels Union(Texels other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        int x1 = Math.Max(X + Width, other.X + other.Width), y1 = Math.Max(Y + Height, other.Y + other.Height);
        return new Texels(x0, y0, x1 - x0, y1 - y0);
    }

    public Texels Grown(int by) => IsEmpty ? this : new Texels(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    /// <summary>Clipped to a map of <paramref name="size"/> squared; empty when wholly outside it.</summary>
    public Texels Within(int size)
    {
        if (IsEmpty) return this;
        int x0 = Math.Max(X, 0), y0 = Math.Max(Y, 0), x1 = Math.Min(X + Width, size), y1 = Math.Min(Y + Height, size);
        return x1 <= x0 || y1 <= y0 ? Empty : new Texels(x0, y0, x1 - x0, y1 - y0);
    }
}
