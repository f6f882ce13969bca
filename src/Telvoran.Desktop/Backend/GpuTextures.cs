using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;
using EngineTexture = Telvoran.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Engine textures on the GPU: uploaded when first drawn, updated in place when <see cref="EngineTexture.Version"/>
/// moves (a video frame, a repainted sign), let go when no longer drawn.
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    const int EvictAfterFrames = 600;
    const int GlTextureMinFilter = 0x2801, GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    sealed class Entry
    {
        public int Version = int.MinValue;
        public long LastUsed;
        public RTexture Texture;
        public bool Repeat, Smooth, Dynamic, Mipmapped, OneMip;
        public int OpaqueVersion = int.MinValue;
        public bool Opaque;
        public TextureFilter Filter;
    }

    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> _evict = new();
    long _frame;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (texture, entry) in _entries)
            if (_frame - entry.LastUsed > EvictAfterFrames) _evict.Add(texture);
        foreach (var texture in _evict)
        {
            Raylib.UnloadTexture(_entries[texture].Texture);
            _entries.Remove(texture);
        }
        _evict.Clear();
    }

    /// <param name="surface">Drawn on the scene's surfaces, filtered as the quality level says; UI images are
    /// always at least bilinear, as they are shown scaled.</param>
    public RTexture Get(EngineTexture texture, bool surface = false)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            fixed (Color32* pixels = texture.Pixels)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Texture = Raylib.LoadTextureFromImage(image);
            }
            entry.Version = texture.Version;
            _entries[texture] = entry;
            entry.Repeat = !texture.Repeat;
            entry.Smooth = !texture.Smooth;
        }
        else if (entry.Version != texture.Version)
        {
            fixed (Color32* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
            entry.Version = texture.Version;
            // Repainted textures keep plain filtering; one that had mipmaps before gets them rebuilt.
            entry.Dynamic = true;
            if (entry.Mipmapped) Raylib.GenTextureMipmaps(ref entry.Texture);
        }
        if (entry.Repeat != texture.Repeat)
        {
            entry.Repeat = texture.Repeat;
            Raylib.SetTextureWrap(entry.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        var filter = FilterFor(texture, entry.Dynamic, surface);
        bool oneMip = filter == TextureFilter.Trilinear && surface && QualitySettings.current.Filtering == TextureFiltering.Mipmapped;
        if (entry.Smooth != texture.Smooth || entry.Filter != filter || entry.OneMip != oneMip)
        {
            entry.Smooth = texture.Smooth;
            entry.Filter = filter;
            entry.OneMip = oneMip;
            if (filter >= TextureFilter.Trilinear && !entry.Mipmapped)
            {
                Raylib.GenTextureMipmaps(ref entry.Texture);
                entry.Mipmapped = true;
            }
            // Raylib's anisotropic setting only adds anisotropy to the filter already there.
            if (filter >= TextureFilter.Anisotropic4X) Raylib.SetTextureFilter(entry.Texture, TextureFilter.Trilinear);
            Raylib.SetTextureFilter(entry.Texture, filter);
            // Point and plain bilinear read no mipmaps even where an earlier level made them: in software GL
            // the nearest-mipmap path costs more than the picture gains.
            if (filter == TextureFilter.Bilinear && entry.Mipmapped) Rlgl.TextureParameters(entry.Texture.Id, GlTextureMinFilter, GlLinear);
            if (filter == TextureFilter.Point && entry.Mipmapped) Rlgl.TextureParameters(entry.Texture.Id, GlTextureMinFilter, GlNearest);
            // Surfaces at the mipmapped level read the nearest mipmap; UI images, shown scaled, keep the blend.
            if (oneMip) Rlgl.TextureParameters(entry.Texture.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Whether every texel of this UI image is fully opaque; worked out once for each version of the
    /// picture. The image is uploaded, as it is about to be drawn.</summary>
    public bool IsOpaque(EngineTexture texture)
    {
        Get(texture);
        var entry = _entries[texture];
        if (entry.OpaqueVersion != texture.Version)
        {
            entry.Opaque = AllOpaque(texture.Pixels);
            entry.OpaqueVersion = texture.Version;
        }
        return entry.Opaque;
    }

    static bool AllOpaque(Color32[] pixels)
    {
        foreach (var p in pixels)
            if (p.a != 255) return false;
        return true;
    }

    /// <summary>Smooth textures are filtered as the quality level says (trilinear and up through mipmaps), repainted ones plainly.</summary>
    static TextureFilter FilterFor(EngineTexture texture, bool dynamic, bool surface)
    {
        if (!texture.Smooth || (surface && DrawProbe.Skip("filter"))) return TextureFilter.Point;
        if (dynamic) return TextureFilter.Bilinear;
        // The lowest levels sample the nearest texel, as the drawing library does by default: in software GL
        // bilinear filtering costs about an eighth of the frame.
        return QualitySettings.current.Filtering switch
        {
            TextureFiltering.Point => surface ? TextureFilter.Point : TextureFilter.Bilinear,
            TextureFiltering.Mipmapped or TextureFiltering.Trilinear => TextureFilter.Trilinear,
            TextureFiltering.Anisotropic => TextureFilter.Anisotropic8X,
            _ => TextureFilter.Bilinear,
        };
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
