using Raylib_cs;
using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

public unsafe class RasterisedFontTests
{
    static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    // Without a window raylib's whole load still rasterises and packs; only the texture is left out. A prepared
    // font must come out glyph for glyph the same, or text drawn from it would shift or blur.
    [Theory]
    [InlineData("DejaVuSans-Bold.ttf", 24)]
    [InlineData("DejaVuSans.ttf", 96)]
    public void APreparedFontMatchesAWholeLoad(string file, int size)
    {
        string path = Path.Combine(FontDir, file);
        int[] codepoints = [65, 103, 0xE9, 0x2026, 0x2713];
        var whole = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        var prepared = RasterisedFont.Make(path, size, codepoints)!;
        try
        {
            Assert.Equal(whole.GlyphCount, prepared.GlyphCount);
            Assert.Equal(RasterisedFont.GlyphPadding, whole.GlyphPadding);
            for (int i = 0; i < whole.GlyphCount; i++)
            {
                GlyphInfo a = whole.Glyphs[i], b = prepared.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(whole.Recs[i], prepared.Recs[i]);
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                int bytes = Raylib.GetPixelDataSize(a.Image.Width, a.Image.Height, a.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), "glyph " + a.Value);
            }
        }
        finally
        {
            Raylib.UnloadFontData(whole.Glyphs, whole.GlyphCount);
            Raylib.MemFree(whole.Recs);
            prepared.Free();
        }
    }

    [Fact]
    public void AMissingFontFileGivesNoPreparedFont() =>
        Assert.Null(RasterisedFont.Make(Path.Combine(FontDir, "missing.ttf"), 24, [65]));
}
