using Raylib_cs;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Places glyph pictures of given sizes on shelves in the smallest atlas found, each with
/// <paramref name="padding"/> empty texels around it. The atlas need not be a power of two: text is drawn
/// without mipmaps, and the texels an atlas holds are what it costs to upload and keep.
/// </summary>
static class GlyphPacking
{
    internal const int MaxSide = 2048;

    /// <summary>The atlas size, with each glyph's place written to <paramref name="recs"/>; (0, 0) when they do not fit.</summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, Span<Rectangle> recs)
    {
        // Tallest first, so each shelf wastes little above its shorter glyphs.
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var keys = new (int, int)[sizes.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (-sizes[i].Height, -sizes[i].Width);
        Array.Sort(keys, order);

        int widest = 0;
        long cells = 0;
        foreach (var s in sizes)
        {
            widest = Math.Max(widest, s.Width + 2 * padding);
            cells += (long)(s.Width + 2 * padding) * (s.Height + 2 * padding);
        }
        int narrowest = Math.Max(4, (widest + 3) & ~3);
        if (narrowest > MaxSide) return (0, 0);
        // Atlases wider than twice the side of a square holding every cell came out no smaller, and trying them
        // was most of the packing time.
        int widestTried = Math.Max(narrowest, Math.Min(MaxSide, (int)Math.Sqrt(4.0 * cells)));
        int bestWidth = 0, bestHeight = 0;
        long bestArea = long.MaxValue;
        for (int width = narrowest; width <= widestTried; width += 4)
        {
            int height = Place(sizes, order, padding, width, default);
            long area = (long)width * height;
            // Of equal areas the squarer one: neither side near the limit.
            if (height <= MaxSide && (area < bestArea || (area == bestArea && Math.Max(width, height) < Math.Max(bestWidth, bestHeight))))
                (bestWidth, bestHeight, bestArea) = (width, height, area);
        }
        if (bestArea == long.MaxValue) return (0, 0);
        Place(sizes, order, padding, bestWidth, recs);
        return (bestWidth, bestHeight);
    }

    static int Place(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int padding, int width, Span<Rectangle> recs)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + 2 * padding, h = sizes[i].Height + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (!recs.IsEmpty) recs[i] = new Rectangle(x + padding, y + padding, sizes[i].Width, sizes[i].Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }
}
