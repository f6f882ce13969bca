using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Telvoran.Desktop.Backend;

/// <summary>Draws one frame of the engine into the window: the 3D scene, then the UI, then the immediate labels.</summary>
public sealed class WindowRenderer : IDisposable
{
    readonly FontCache _fonts;

    public WindowRenderer(FontCache fonts) => _fonts = fonts;

    public void Draw(GameEngine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.ClearBackground(new RColor(30, 30, 36, 255));
        DrawLabels(engine.UI, w, h);
    }

    void DrawLabels(UiSystem ui, int width, int height)
    {
        var labels = ui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text)) continue;
            float size = label.FontSize > 0 ? label.FontSize : 18;
            var measured = _fonts.Measure(label.Text, size);
            var at = Align(label.Position, measured, label.Alignment);
            _fonts.Draw(label.Text, at, size, ToRaylib(label.Color));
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

    internal static RColor ToRaylib(Telvoran.Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new RColor(c32.r, c32.g, c32.b, c32.a);
    }

    public void Dispose() => _fonts.Dispose();
}
