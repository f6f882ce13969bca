/*
 * Paints square or rectangular images texel by texel into a new Texture2D and hands each one back
 * with its version already bumped. The painters share one path: limit the count arguments, create
 * the texture, convert colours to Color32, write Pixels in row order (y * width + x), then return
 * through Done. Noise adds a random lattice blended with Smooth and Lerp, while Sign looks up Font
 * cells through Glyph and stamps them with FillBlock. Font is the only shared state and is only
 * read, so calls don't depend on each other.
 */
namespace Telvoran.Engine;

/// <summary>
/// Small textures painted in code for markers, decks, water and signs, so a level needs no image files.
/// Every texture is ready to draw (<see cref="Texture2D.Apply"/> has been called).
/// </summary>
public static class TextureFactory
{
    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "checker")
    {
        cells = Math.Max(cells, 1);
        var t = new Texture2D(size, size, name);
        Color32 ca = a.ToColor32(), cb = b.ToColor32();
        // Multiplying before dividing spreads leftover texels: size 10 with 4 cells gives widths
        // 3, 2, 3, 2. The parity of column plus row picks the colour, so an odd cell count puts
        // equal colours side by side where the texture repeats.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.Pixels[y * size + x] = ((x * cells / size + y * cells / size) & 1) == 0 ? ca : cb;
        return Done(t);
    }

    /// <summary><paramref name="count"/> pairs of stripes, running across (horizontal) or down (vertical).</summary>
    public static Texture2D Stripes(int size, int count, Color a, Color b, bool vertical = false, string name = "stripes")
    {
        count = Math.Max(count, 1);
        var t = new Texture2D(size, size, name);
        Color32 ca = a.ToColor32(), cb = b.ToColor32();
        // Two bands per pair: size 8 and count 2 give four bands two texels wide. The band total
        // is even, so the last band differs from the first and repeats meet cleanly.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.Pixels[y * size + x] = (((vertical ? x : y) * count * 2 / size) & 1) == 0 ? ca : cb;
        return Done(t);
    }

    /// <summary><paramref name="count"/> arrow chevrons pointing right (+u), for turn markers that scroll sideways.</summary>
    public static Texture2D Chevrons(int width, int height, int count, Color arrow, Color background, string name = "chevrons")
    {
        count = Math.Max(count, 1);
        var t = new Texture2D(width, height, name);
        Color32 ca = arrow.ToColor32(), cb = background.ToColor32();
        // Kept as a float so that the cells fill the width exactly even when count doesn't divide
        // it; the pattern then repeats sideways without a seam.
        float cell = (float)width / count;
        float half = height * 0.5f;
        for (int y = 0; y < height; y++)
        {
            // Distance from the middle row bends each stripe into a '>' shape.
            float bend = MathF.Abs(y + 0.5f - half) / half * cell * 0.5f;
            for (int x = 0; x < width; x++)
            {
                // Adding the bend moves a row's stripes left, by up to almost half a cell at the
                // top and bottom, so the middle leads to the right.
                float u = (x + 0.5f + bend) / cell;
                // The fraction within the cell; its first 40% is arrow. With a cell of 16 and no
                // bend, x = 5 gives 0.34 (arrow) and x = 6 gives 0.41 (background).
                float phase = u - MathF.Floor(u);
                t.Pixels[y * width + x] = phase < 0.4f ? ca : cb;
            }
        }
        return Done(t);
    }

    /// <summary>A vertical blend from <paramref name="top"/> (row 0) to <paramref name="bottom"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color top, Color bottom, string name = "gradient")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 lets the last row reach the bottom colour exactly; a single
            // row would divide zero by zero, so it takes the top colour.
            var c = Color.Lerp(top, bottom, height == 1 ? 0f : (float)y / (height - 1)).ToColor32();
            for (int x = 0; x < width; x++) t.Pixels[y * width + x] = c;
        }
        return Done(t);
    }

    /// <summary>Smooth value noise that tiles seamlessly, blended between two colours; the same seed paints the same image.</summary>
    public static Texture2D Noise(int size, int seed, Color a, Color b, int cells = 8, string name = "noise")
    {
        // Clamp throws when size is below 1, so a bad size fails here, before the texture is made.
        cells = Math.Clamp(cells, 1, size);
        var lattice = new float[cells * cells];
        var random = new System.Random(seed);
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();

        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        {
            float fy = (float)y * cells / size;
            // The wrap blends the last lattice row back into the first, which makes the image
            // tile. With size 64 and 8 cells, y = 60 gives fy 7.5, so rows 7 and 0 mix half and
            // half.
            int y0 = (int)fy, y1 = (y0 + 1) % cells;
            float ty = Smooth(fy - y0);
            for (int x = 0; x < size; x++)
            {
                float fx = (float)x * cells / size;
                int x0 = (int)fx, x1 = (x0 + 1) % cells;
                float tx = Smooth(fx - x0);
                float top = Lerp(lattice[y0 * cells + x0], lattice[y0 * cells + x1], tx);
                float bottom = Lerp(lattice[y1 * cells + x0], lattice[y1 * cells + x1], tx);
                t.Pixels[y * size + x] = Color.Lerp(a, b, Lerp(top, bottom, ty)).ToColor32();
            }
        }
        return Done(t);
    }

    /// <summary>
    /// Text painted in a tiny 3x5 pixel font (digits, A-Z, a few signs; lower case is shown as upper case,
    /// anything else as '?'), each font pixel <paramref name="scale"/> texels wide; '\n' starts a line.
    /// </summary>
    public static Texture2D Sign(string text, Color ink, Color background, int scale = 4, int padding = 2, string? name = null)
    {
        text ??= "";
        scale = Math.Clamp(scale, 1, 64);
        padding = Math.Max(padding, 0);
        // Only '\n' splits, so a '\r' before it stays in the line, takes a column and is drawn as
        // '?'.
        var lines = text.Split('\n');
        int columns = 1;
        foreach (var line in lines) columns = Math.Max(columns, line.Length);
        // Each glyph takes its width plus one gap, less the gap after the last. "AB" with the
        // default padding and scale is (2 * 4 - 1 + 4) * 4 = 44 texels wide.
        int w = (columns * (GlyphWidth + 1) - 1 + padding * 2) * scale;
        int h = (lines.Length * (GlyphHeight + 1) - 1 + padding * 2) * scale;
        var t = new Texture2D(Math.Max(w, 1), Math.Max(h, 1), name ?? "sign " + text);
        Array.Fill(t.Pixels, background.ToColor32());
        var c = ink.ToColor32();
        for (int li = 0; li < lines.Length; li++)
        {
            for (int ci = 0; ci < lines[li].Length; ci++)
            {
                var glyph = Glyph(lines[li][ci]);
                // Offsets count font pixels, not texels; scale is applied only when the block is
                // stamped.
                int ox = padding + ci * (GlyphWidth + 1), oy = padding + li * (GlyphHeight + 1);
                for (int gy = 0; gy < GlyphHeight; gy++)
                    for (int gx = 0; gx < GlyphWidth; gx++)
                        if (glyph[gy * GlyphWidth + gx] == '#')
                            FillBlock(t, (ox + gx) * scale, (oy + gy) * scale, scale, c);
            }
        }
        return Done(t);
    }

    const int GlyphWidth = 3, GlyphHeight = 5;

    // Rows top to bottom, three cells each.
    static readonly Dictionary<char, string> Font = new()
    {
        ['0'] = "####.##.##.####",
        ['1'] = ".#.##..#..#.###",
        ['2'] = "###..#####..###",
        ['3'] = "###..####..####",
        ['4'] = "#.##.####..#..#",
        ['5'] = "####..###..####",
        ['6'] = "####..####.####",
        ['7'] = "###..#..#.#..#.",
        ['8'] = "####.#####.####",
        ['9'] = "####.####..####",
        ['A'] = ".#.#.#####.##.#",
        ['B'] = "##.#.###.#.###.",
        ['C'] = ".###..#..#...##",
        ['D'] = "##.#.##.##.###.",
        ['E'] = "####..##.#..###",
        ['F'] = "####..##.#..#..",
        ['G'] = ".###..#.##.#.##",
        ['H'] = "#.##.#####.##.#",
        ['I'] = "###.#..#..#.###",
        ['J'] = "..#..#..##.#.#.",
        ['K'] = "#.##.###.#.##.#",
        ['L'] = "#..#..#..#..###",
        ['M'] = "#.########.##.#",
        ['N'] = "##.#.##.##.##.#",
        ['O'] = ".#.#.##.##.#.#.",
        ['P'] = "##.#.###.#..#..",
        ['Q'] = ".#.#.##.###..##",
        ['R'] = "##.#.###.#.##.#",
        ['S'] = ".###...#...###.",
        ['T'] = "###.#..#..#..#.",
        ['U'] = "#.##.##.##.####",
        ['V'] = "#.##.##.##.#.#.",
        ['W'] = "#.##.########.#",
        ['X'] = "#.##.#.#.#.##.#",
        ['Y'] = "#.##.#.#..#..#.",
        ['Z'] = "###..#.#.#..###",
        [' '] = "...............",
        ['.'] = ".............#.",
        ['!'] = ".#..#..#.....#.",
        ['-'] = "......###......",
        ['+'] = "....#.###.#....",
        [':'] = "....#.....#....",
        ['/'] = "..#..#.#.#..#..",
        ['%'] = "#.#..#.#.#..#.#",
        ['?'] = "##...#.#.....#.",
    };

    /// <summary>
    /// The length test keeps Sign's cell loop inside the string: an entry of the wrong length shows
    /// as '?'. The '?' entry itself is not tested, so it must stay in the table at full length.
    /// </summary>
    static string Glyph(char ch)
    {
        ch = char.ToUpperInvariant(ch);
        return Font.TryGetValue(ch, out var g) && g.Length == GlyphWidth * GlyphHeight ? g : Font['?'];
    }

    /// <summary>
    /// Clips at the right and bottom edges only; x0 and y0 must not be negative, which Sign ensures
    /// by limiting padding.
    /// </summary>
    static void FillBlock(Texture2D t, int x0, int y0, int size, Color32 c)
    {
        for (int y = y0; y < Math.Min(y0 + size, t.Height); y++)
            for (int x = x0; x < Math.Min(x0 + size, t.Width); x++)
                t.Pixels[y * t.Width + x] = c;
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 with a flat slope at both ends, so noise cells join without creases;
    /// 0.25 becomes about 0.156.
    /// </summary>
    static float Smooth(float t) => t * t * (3f - 2f * t);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Texture2D Done(Texture2D t)
    {
        t.Apply();
        return t;
    }
}
