using Raylib_cs;
using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

public unsafe class RasterisedFontTests
{
    static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    // Without a window raylib's whole load still rasterises and packs; only the texture is left out. A prepared
    // font must hold the same glyphs with the same metrics, and each glyph's coverage in its own atlas with a
    // clear border, or text drawn from it would shift, blur or pick up its neighbours.
    [Theory]
    [InlineData("DejaVuSans-Bold.ttf", 24)]
    [InlineData("DejaVuSans-Bold.ttf", 96)]
    [InlineData("DejaVuSans.ttf", 12)]
    public void APreparedFontHoldsAWholeLoadsGlyphsInItsOwnAtlas(string file, int size)
    {
        string path = Path.Combine(FontDir, file);
        int[] codepoints = FontCache.Codepoints;
        var whole = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        var prepared = RasterisedFont.Make(path, size, codepoints)!;
        try
        {
            Assert.Equal(whole.GlyphCount, prepared.GlyphCount);
            var atlas = prepared.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            var texels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height);
            int pad = RasterisedFont.GlyphPadding;
            var cells = new List<Rectangle>();
            for (int i = 0; i < whole.GlyphCount; i++)
            {
                GlyphInfo a = whole.Glyphs[i], b = prepared.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Rectangle wr = whole.Recs[i], pr = prepared.Recs[i];
                Assert.Equal((wr.Width, wr.Height), (pr.Width, pr.Height));
                Assert.True(pr.X >= pad && pr.Y >= pad && pr.X + pr.Width + pad <= atlas.Width && pr.Y + pr.Height + pad <= atlas.Height,
                    $"glyph {a.Value} at {pr.X},{pr.Y} with its border is not inside the {atlas.Width}×{atlas.Height} atlas");
                // The whole load's glyph picture is gray+alpha cut from its atlas; the coverage is the alpha.
                var picture = new ReadOnlySpan<byte>(a.Image.Data, (int)wr.Width * (int)wr.Height * 2);
                for (int y = -pad; y < pr.Height + pad; y++)
                    for (int x = -pad; x < pr.Width + pad; x++)
                    {
                        bool inside = x >= 0 && y >= 0 && x < pr.Width && y < pr.Height;
                        byte expected = inside ? picture[2 * (y * (int)wr.Width + x) + 1] : (byte)0;
                        byte got = texels[((int)pr.Y + y) * atlas.Width + (int)pr.X + x];
                        if (got != expected) Assert.Fail($"glyph {a.Value}: texel {x},{y} is {got}, not {expected}");
                    }
                cells.Add(new Rectangle(pr.X - pad, pr.Y - pad, pr.Width + 2 * pad, pr.Height + 2 * pad));
            }
            for (int i = 0; i < cells.Count; i++)
                for (int j = i + 1; j < cells.Count; j++)
                    Assert.False(Overlap(cells[i], cells[j]), $"glyphs {i} and {j} share texels");
        }
        finally
        {
            Raylib.UnloadFontData(whole.Glyphs, whole.GlyphCount);
            Raylib.MemFree(whole.Recs);
            prepared.Free();
        }
    }

    static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // Glyphs that cannot fit one atlas give none (the font then falls back with a warning), not a clipped one.
    [Theory]
    [InlineData(1, 2046, 10, true)]
    [InlineData(1, 2047, 10, false)]   // with its border, one texel too wide
    [InlineData(1000, 200, 200, false)] // 1000 glyphs of 200 × 200 need more than 2048 × 2048
    [InlineData(3, 0, 0, true)]         // blank glyphs still get their place
    public void GlyphsGetAnAtlasOnlyWhenTheyFit(int count, int width, int height, bool fits)
    {
        var sizes = Enumerable.Repeat((width, height), count).ToArray();
        var recs = new Rectangle[count];
        var (w, h) = GlyphPacking.Pack(sizes, RasterisedFont.GlyphPadding, recs);
        Assert.Equal(fits, w > 0 && h > 0);
        if (fits) Assert.All(recs, r => Assert.True(r.X + r.Width < w && r.Y + r.Height < h));
    }

    [Fact]
    public void AMissingFontFileGivesNoPreparedFont() =>
        Assert.Null(RasterisedFont.Make(Path.Combine(FontDir, "missing.ttf"), 24, [65]));
}
