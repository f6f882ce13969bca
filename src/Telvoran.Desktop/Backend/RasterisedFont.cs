using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// A TTF font rasterised at one size into its glyphs and atlas picture, all in memory: the part of a font
/// load that needs no window. <see cref="Upload"/> finishes it as a texture on the window's thread.
/// The glyphs are raylib's own, with its metrics; only the atlas is smaller than a whole load's: tightly
/// packed, and one byte of coverage per texel where raylib keeps gray and alpha.
/// </summary>
sealed unsafe partial class RasterisedFont
{
    // Text quads reach this far out of a glyph, and the bilinear filter half a texel further, into the next
    // glyph's own empty border: the texels read there are all blank. More would only be blank texels to upload.
    internal const int GlyphPadding = 1;

    readonly int _size, _count;
    GlyphInfo* _glyphs;
    Rectangle* _recs;
    Image _atlas;

    RasterisedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    internal int GlyphCount => _count;
    internal GlyphInfo* Glyphs => _glyphs;
    internal Rectangle* Recs => _recs;
    internal Image Atlas => _atlas;

    /// <summary>The font file rasterised at <paramref name="size"/> pixels, or null when it cannot be read.</summary>
    public static RasterisedFont? Make(string path, int size, int[] codepoints)
    {
        // Read natively, as raylib's own load does: the file is only needed while it is rasterised.
        int length = 0;
        byte* data = File.Exists(path) ? Raylib.LoadFileData(path, ref length) : null;
        if (data == null) return null;
        GlyphInfo* glyphs;
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(data, length, size, c, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        int count = codepoints.Length;
        var sizes = new (int, int)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var (width, height) = GlyphPacking.Pack(sizes, GlyphPadding, new Span<Rectangle>(recs, count));
        if (width == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return null;
        }
        var atlas = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        atlas.Data = Raylib.MemAlloc((uint)(width * height));
        var texels = new Span<byte>(atlas.Data, width * height);
        texels.Clear();
        for (int i = 0; i < count; i++)
        {
            var picture = glyphs[i].Image;
            if (picture.Data != null && picture.Format == PixelFormat.UncompressedGrayscale)
            {
                int x = (int)recs[i].X, y = (int)recs[i].Y;
                for (int row = 0; row < picture.Height; row++)
                    new ReadOnlySpan<byte>((byte*)picture.Data + row * picture.Width, picture.Width)
                        .CopyTo(texels.Slice((y + row) * width + x, picture.Width));
            }
            // Text is drawn from the atlas; a glyph's own picture is only for drawing text into an image,
            // which the game never does.
            Raylib.UnloadImage(picture);
            glyphs[i].Image = default;
        }
        return new RasterisedFont(size, count, glyphs, recs, atlas);
    }

    /// <summary>The font with its atlas as a texture; needs the window's GL context. The font owns the glyphs from here on.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = LoadCoverage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    // Raylib shows a one-channel texture as gray on opaque; read as white with the coverage as alpha, it is what
    // raylib's gray+alpha atlas gives (gray 255 everywhere) on half the texels, so text and its tints draw the same.
    static Texture2D LoadCoverage(Image atlas)
    {
        var version = Rlgl.GetVersion();
        var bindTexture = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindTexture");
        var texParameteri = (delegate* unmanaged<int, int, int, void>)GlEntryPoints.Find("glTexParameteri");
        bool swizzles = version is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        if (swizzles && bindTexture != null && texParameteri != null)
        {
            var texture = Raylib.LoadTextureFromImage(atlas);
            if (texture.Id == 0) return texture;
            bindTexture(GlTexture2D, texture.Id);
            texParameteri(GlTexture2D, GlSwizzleR, GlOne);
            texParameteri(GlTexture2D, GlSwizzleG, GlOne);
            texParameteri(GlTexture2D, GlSwizzleB, GlOne);
            texParameteri(GlTexture2D, GlSwizzleA, GlRed);
            bindTexture(GlTexture2D, 0);
            return texture;
        }
        // Without texture swizzles, the gray+alpha texels raylib would have made.
        int n = atlas.Width * atlas.Height;
        var pairs = new byte[2 * n];
        var coverage = new ReadOnlySpan<byte>(atlas.Data, n);
        for (int i = 0; i < n; i++)
        {
            pairs[2 * i] = 255;
            pairs[2 * i + 1] = coverage[i];
        }
        fixed (byte* p = pairs)
        {
            var grayAlpha = atlas with { Data = p, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(grayAlpha);
        }
    }

    const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45,
        GlOne = 1, GlRed = 0x1903;

    /// <summary>Frees what was never uploaded.</summary>
    public void Free()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
