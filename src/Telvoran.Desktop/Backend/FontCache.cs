using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// The shipped TTF font rasterised at a few sizes, loaded when first asked for. Text is drawn from the size at or
/// just above the one wanted, so small and large text both stay sharp. Strings are encoded into one reused
/// buffer, so drawing text allocates nothing per frame. Atlases the first screen needs can be rasterised on
/// other threads while the window opens (<see cref="Prepare"/>); only their upload waits for the window.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };

    // Latin-1 and the punctuation the game's texts use.
    internal static readonly int[] Codepoints = BuildCodepoints();

    readonly string?[] _paths = new string?[2];
    readonly Font[] _fonts = new Font[Sizes.Length * 2];
    readonly bool[] _loaded = new bool[Sizes.Length * 2];
    readonly Task<RasterisedFont?>?[] _preparing = new Task<RasterisedFont?>?[Sizes.Length * 2];
    byte[] _utf8 = new byte[256];
    bool _warned;

    public FontCache(string regularPath, string boldPath)
    {
        _paths[0] = File.Exists(regularPath) ? regularPath : null;
        _paths[1] = File.Exists(boldPath) ? boldPath : _paths[0];
        if (_paths[0] == null) WarnOnce("font " + regularPath + " is missing: the built-in pixel font is used");
    }

    public static FontCache FromContent()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        return new FontCache(Path.Combine(dir, "DejaVuSans.ttf"), Path.Combine(dir, "DejaVuSans-Bold.ttf"));
    }

    /// <summary>Size of <paramref name="text"/> in pixels at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, bool bold = false)
    {
        var font = Pick(size, bold);
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
    }

    /// <summary>Width of <paramref name="text"/> in pixels at <paramref name="size"/>, without making a string of it.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        if (text.IsEmpty) return 0f;
        var font = Pick(size, bold);
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
    }

    public void Draw(string text, Vector2 position, float size, RColor color, bool bold = false)
    {
        var font = Pick(size, bold);
        if (text.Contains('\n'))
        {
            fixed (byte* p = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, 0f, color);
            return;
        }
        DrawLine(font, text, position, size, color);
    }

    // Raylib's own text drawing puts each glyph on a quad with the whole atlas padding around it, four texels
    // a side of nothing, and a software rasteriser blends every one of those pixels. These are the same glyphs
    // at the same places and texture coordinates, on quads that keep one texel of that padding (as far as the
    // bilinear filter reaches), so the picture is the same on a fraction of the pixels.
    internal static void DrawLine(Font font, string text, Vector2 position, float size, RColor color)
    {
        float scale = size / font.BaseSize;
        float pad = Math.Min(font.GlyphPadding, 1);
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int codepoint = rune.Value;
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                var target = new Rectangle(position.X + x + glyph.OffsetX * scale - pad * scale,
                    position.Y + glyph.OffsetY * scale - pad * scale, source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, color);
            }
            x += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
    }

    /// <summary>
    /// Starts rasterising the atlases for these sizes on the thread pool; needs no window. The atlases are
    /// uploaded when first drawn, on the window's thread, and come out as a load on first use makes them.
    /// </summary>
    public void Prepare(IEnumerable<(float Size, bool Bold)> wanted)
    {
        foreach (var (size, bold) in wanted)
        {
            int weight = bold ? 1 : 0;
            string? path = _paths[weight];
            int i = SizeIndex(size);
            int slot = weight * Sizes.Length + i;
            if (path == null || _loaded[slot] || _preparing[slot] != null) continue;
            int pixels = Sizes[i];
            _preparing[slot] = Task.Run(() => RasterisedFont.Make(path, pixels, Codepoints));
        }
    }

    static int SizeIndex(float size)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        return i;
    }

    /// <summary>Frees the sizes prepared but not drawn so far; drawn later, they are rasterised then.</summary>
    public void ForgetUndrawn()
    {
        for (int i = 0; i < _preparing.Length; i++)
        {
            _preparing[i]?.GetAwaiter().GetResult()?.Free();
            _preparing[i] = null;
        }
    }

    internal Font Pick(float size, bool bold)
    {
        int weight = bold ? 1 : 0;
        if (_paths[weight] == null) return Raylib.GetFontDefault();
        int i = SizeIndex(size);
        int slot = weight * Sizes.Length + i;
        if (!_loaded[slot])
        {
            _loaded[slot] = true;
            var prepared = _preparing[slot]?.GetAwaiter().GetResult();
            _preparing[slot] = null;
            prepared ??= RasterisedFont.Make(_paths[weight]!, Sizes[i], Codepoints);
            var font = prepared?.Upload() ?? default;
            if (Raylib.IsFontValid(font))
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            else
            {
                if (font.Glyphs != null) Raylib.UnloadFont(font);
                WarnOnce("font " + _paths[weight] + " cannot be loaded: the built-in pixel font is used");
                font = Raylib.GetFontDefault();
            }
            _fonts[slot] = font;
        }
        return _fonts[slot];
    }

    byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        GameLog.Warning(message);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _preparing.Length; i++)
        {
            _preparing[i]?.GetAwaiter().GetResult()?.Free();
            _preparing[i] = null;
        }
        var fallback = Raylib.GetFontDefault();
        for (int i = 0; i < _fonts.Length; i++)
            if (_loaded[i] && _fonts[i].Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(_fonts[i]);
        Array.Clear(_loaded);
    }
}
