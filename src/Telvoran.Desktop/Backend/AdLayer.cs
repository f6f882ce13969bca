/*
 * Paints simulated adverts over the frame through a small canvas built on Raylib. Draw hands the
 * advert state and the canvas to the painter, which calls back into the canvas's shape and text
 * methods. Click goes straight to the advert overlay and needs no earlier Draw.
 */
using Raylib_cs;
using Telvoran.Desktop.Hosting;
using Telvoran.Platform;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Telvoran.Desktop.Backend;

/// <summary>Draws the simulated advert networks' banner and full-screen adverts over the game, and passes them clicks.</summary>
public sealed class AdLayer(AdSimulation ads) : IWindowOverlay
{
    RaylibAdCanvas? _canvas;

    public void Draw(WindowRenderer renderer, int width, int height)
    {
        // Created on the first draw, since the fonts come from the renderer; later calls keep that
        // first font cache.
        _canvas ??= new RaylibAdCanvas(renderer.Fonts);
        AdPainter.Paint(ads, _canvas, width, height);
    }

    /// <summary>
    /// With no overlay showing this returns false without asking for a hit test.
    /// </summary>
    public bool Click(Vector2 pixel, int width, int height)
        => ads.Overlay.IsShowing && ads.Overlay.ClickAt(pixel, width, height);
}

/// <summary>The four primitives the advert painter needs, on Raylib.</summary>
sealed class RaylibAdCanvas(FontCache fonts) : IAdCanvas
{
    public void FillRect(Rect rect, Telvoran.Engine.Color color)
        => Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), Convert(color));

    public void FillRoundedRect(Rect rect, float roundness, Telvoran.Engine.Color color)
        => Raylib.DrawRectangleRounded(new Rectangle(rect.x, rect.y, rect.width, rect.height), Math.Clamp(roundness, 0f, 1f), 8, Convert(color));

    public void FillCircle(Vector2 centre, float radius, Telvoran.Engine.Color color)
        => Raylib.DrawCircleV(centre, radius, Convert(color));

    public void Text(string text, Rect area, int fontSize, Telvoran.Engine.Color color, TextAnchor alignment)
    {
        if (text.Length == 0) return;
        // Measured with the same size and weight as the draw below, or right and centre alignment
        // would drift.
        var size = fonts.Measure(text, fontSize, bold: true);
        // For x 100, width 200 and text 50 wide: left gives 100, right 250, centre 175. Wider text
        // overhangs the area, as nothing clips it.
        float x = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => area.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => area.xMax - size.X,
            _ => area.x + (area.width - size.X) / 2,
        };
        float y = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => area.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => area.yMax - size.Y,
            _ => area.y + (area.height - size.Y) / 2,
        };
        fonts.Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, Convert(color), bold: true);
    }

    static RColor Convert(Telvoran.Engine.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Clamped before the cast, so 1.2 (306) becomes 255 instead of wrapping to 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
