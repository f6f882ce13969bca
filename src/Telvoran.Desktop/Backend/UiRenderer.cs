using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Draws the UI draw list back to front (rectangles, rounded rectangles, images, raw images, radial fills,
/// text with outline or shadow), each inside its clip, then the immediate-mode labels on top.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly FontCache _fonts;
    readonly GpuTextures _textures;
    Rect _scissor;
    bool _scissorOn;
    Shader _plain;
    float _screenArea;

    // Raylib's own shader, less its texture read: what it gives for a plain colour (a white texel times the
    // vertex colour), for the large plain boxes (the level's fade-in, the pages' dimmers), where a software
    // rasteriser's per-pixel work is the frame's largest UI cost.
    const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public UiRenderer(FontCache fonts, GpuTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
        _plain = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
    }

    public void Dispose()
    {
        if (_plain.Id != 0 && _plain.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_plain);
        _plain = default;
    }

    public void Draw(UiSystem ui, int width, int height)
    {
        for (int i = 1; i < DrawProbe.UiRepeat; i++) DrawOnce(ui, width, height);
        DrawOnce(ui, width, height);
    }

    void DrawOnce(UiSystem ui, int width, int height)
    {
        var items = ui.GetDrawList().Items;
        var screen = new Rect(0, 0, width, height);
        _screenArea = (float)width * height;
        foreach (ref readonly var item in items[FirstUncovered(items, screen)..])
        {
            // Below half a step of 8-bit alpha an item blends to exactly what is under it.
            if (item.Color.a < 0.5f / 255f && item.Kind != UiDrawKind.Text) continue;
            if (DrawProbe.Any && Probe(item)) continue;
            Clip(item.Clip, screen);
            switch (item.Kind)
            {
                case UiDrawKind.Rect: DrawRect(item); break;
                case UiDrawKind.RawImage: DrawRaw(item); break;
                case UiDrawKind.RadialFill: DrawRadial(item); break;
                case UiDrawKind.Text: DrawText(item); break;
            }
        }
        Clip(screen, screen);
        DrawLabels(ui);
    }

    /// <summary>
    /// Where drawing starts: at the last item that hides the whole screen under opaque pixels, as a loading
    /// cover does. What lies under it cannot show, and drawing it would cost its pixels and, on a first frame,
    /// the driver's compiling of shaders nothing visible needs.
    /// </summary>
    internal int FirstUncovered(ReadOnlySpan<UiDrawItem> items, Rect screen)
    {
        if (DrawProbe.Any) return 0;
        for (int i = items.Length - 1; i > 0; i--)
            if (CoversOpaquely(items[i], screen)) return i;
        return 0;
    }

    bool CoversOpaquely(in UiDrawItem item, Rect screen)
    {
        if (item.Kind is not (UiDrawKind.Rect or UiDrawKind.RawImage) || item.Color.a < 1f) return false;
        if (!Contains(item.Rect, screen) || !Contains(item.Clip, screen)) return false;
        if (item.Texture is not { } texture) return item.Kind == UiDrawKind.RawImage || item.CornerRadius <= 0;
        return _textures.IsOpaque(texture);
    }

    static bool Contains(Rect outer, Rect inner)
        => outer.x <= inner.x && outer.y <= inner.y && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    static bool Probe(in UiDrawItem item) => item.Kind switch
    {
        UiDrawKind.Text => DrawProbe.Skip("uitext"),
        _ when item.Texture != null => DrawProbe.Skip("uitex"),
        _ => DrawProbe.Skip("uishape"),
    };

    void Clip(Rect clip, Rect screen)
    {
        bool needed = clip.x > screen.x || clip.y > screen.y || clip.xMax < screen.xMax || clip.yMax < screen.yMax;
        if (!needed)
        {
            if (_scissorOn) { Raylib.EndScissorMode(); _scissorOn = false; }
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        if (_scissorOn) Raylib.EndScissorMode();
        int x = (int)MathF.Floor(clip.x), y = (int)MathF.Floor(clip.y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.xMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.yMax) - y));
        _scissor = clip;
        _scissorOn = true;
    }

    void DrawRect(in UiDrawItem item)
    {
        var color = WindowRenderer.ToRaylib(item.Color);
        var r = ToRectangle(item.Rect);
        if (item.Texture is { Width: 1, Height: 1 } single)
        {
            // One texel stretched is a plain colour; drawn as one, it skips a filtered texture read on every
            // pixel (the level's fade-in is such an image, over the whole screen).
            color = Tint(single.Pixels[0], color);
            if (color.A > 0) DrawPlain(r, color, IsLarge(r));
            return;
        }
        if (item.Texture is { } texture)
        {
            var t = _textures.Get(texture);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        float shorter = MathF.Min(r.Width, r.Height);
        if (item.CornerRadius > 0 && shorter > 0)
            Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * item.CornerRadius / shorter), 8, color);
        else
            DrawPlain(r, color, IsLarge(r));
    }

    // Each shader change ends a batch of draws, which costs more than the texture read on a small box.
    bool IsLarge(Rectangle r) => r.Width * r.Height >= _screenArea / 4;

    /// <summary>A box of one colour; a large one goes through the plain shader.</summary>
    internal void DrawPlain(Rectangle r, RColor color, bool large)
    {
        large &= _plain.Id > 0;
        if (large) Raylib.BeginShaderMode(_plain);
        Raylib.DrawRectangleRec(r, color);
        if (large) Raylib.EndShaderMode();
    }

    static RColor Tint(Color32 texel, RColor color) => new(
        (byte)((texel.r * color.R + 127) / 255), (byte)((texel.g * color.G + 127) / 255),
        (byte)((texel.b * color.B + 127) / 255), (byte)((texel.a * color.A + 127) / 255));

    void DrawRaw(in UiDrawItem item)
    {
        var color = WindowRenderer.ToRaylib(item.Color);
        if (item.Texture is not { } texture)
        {
            Raylib.DrawRectangleRec(ToRectangle(item.Rect), color);
            return;
        }
        var t = _textures.Get(texture);
        var uv = item.Uv;
        var source = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        Raylib.DrawTexturePro(t, source, ToRectangle(item.Rect), Vector2.Zero, 0f, color);
    }

    /// <summary>A pie (or ring) as a fan of triangles, so a texture can fill it as well as a colour.</summary>
    void DrawRadial(in UiDrawItem item)
    {
        float amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var r = item.Rect;
        var center = r.center;
        float outer = MathF.Min(r.width, r.height) / 2f;
        float inner = outer * Math.Clamp(item.InnerRadius, 0f, 0.99f);
        // Screen angles with y down: 0 points right, 90 down; growing angles turn clockwise on screen.
        float start = item.FillOrigin switch { Origin360.Bottom => 90f, Origin360.Right => 0f, Origin360.Top => 270f, _ => 180f };
        float sweep = 360f * amount * (item.FillClockwise ? 1f : -1f);
        int segments = Math.Max(3, (int)MathF.Ceiling(64 * amount));

        uint textureId = item.Texture is { } texture ? _textures.Get(texture).Id : Rlgl.GetTextureIdDefault();
        var c = WindowRenderer.ToRaylib(item.Color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = (start + sweep * i / segments) * MathF.PI / 180f;
            float a1 = (start + sweep * (i + 1) / segments) * MathF.PI / 180f;
            // Quads wound the same way whichever way the fill turns, so culling never drops them.
            if (sweep < 0) (a0, a1) = (a1, a0);
            Vertex(center, r, inner, a0);
            Vertex(center, r, inner, a1);
            Vertex(center, r, outer, a1);
            Vertex(center, r, outer, a0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 center, Rect r, float radius, float angle)
    {
        float x = center.X + MathF.Cos(angle) * radius, y = center.Y + MathF.Sin(angle) * radius;
        Rlgl.TexCoord2f(r.width > 0 ? (x - r.x) / r.width : 0f, r.height > 0 ? (y - r.y) / r.height : 0f);
        Rlgl.Vertex2f(x, y);
    }

    void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.Color.a <= 0f) return;
        var at = new Vector2(MathF.Round(item.Rect.x), MathF.Round(item.Rect.y));
        float size = item.FontSize;
        float d = item.EffectDistance;
        if (item.Effect != TextEffect.None && item.EffectColor.a > 0f && d > 0f && !DrawProbe.Skip("uifx"))
        {
            var fx = WindowRenderer.ToRaylib(item.EffectColor);
            if (item.Effect == TextEffect.Shadow)
                _fonts.Draw(item.Text, at + new Vector2(d, d), size, fx, item.Bold);
            else
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) _fonts.Draw(item.Text, at + new Vector2(dx * d, dy * d), size, fx, item.Bold);
        }
        _fonts.Draw(item.Text, at, size, WindowRenderer.ToRaylib(item.Color), item.Bold);
    }

    void DrawLabels(UiSystem ui)
    {
        var labels = ui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text)) continue;
            float size = label.FontSize > 0 ? label.FontSize : 18;
            var measured = _fonts.Measure(label.Text, size);
            _fonts.Draw(label.Text, Align(label.Position, measured, label.Alignment), size, WindowRenderer.ToRaylib(label.Color));
        }
    }

    /// <summary>Top-left corner for text of <paramref name="size"/> placed in <paramref name="r"/> by <paramref name="anchor"/>.</summary>
    internal static Vector2 Align(Rect r, Vector2 size, TextAnchor anchor)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float x = column switch { 0 => r.x, 1 => r.x + (r.width - size.X) / 2, _ => r.xMax - size.X };
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - size.Y) / 2, _ => r.yMax - size.Y };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);
}
