/*
 * Draws an engine frame by handing the scene renderer and then the UI renderer the same render
 * size. Both share one texture store, so BeginFrame runs on it before either draws. The renderer
 * also owns the font cache it is given and disposes it.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Telvoran.Desktop.Backend;

/// <summary>Draws one frame of the engine into the window: the 3D scene, then the UI, then the immediate labels.</summary>
public sealed class WindowRenderer : IDisposable
{
    readonly FontCache _fonts;
    readonly GpuTextures _textures = new();
    readonly SceneRenderer _scene;
    readonly UiRenderer _ui;

    public WindowRenderer(FontCache fonts)
    {
        _fonts = fonts;
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(fonts, _textures);
    }

    public FontCache Fonts => _fonts;

    public void Draw(GameEngine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _textures.BeginFrame();
        _scene.Draw(engine, w, h);
        if (!DrawProbe.Skip("ui")) _ui.Draw(engine.UI, w, h);
    }

    internal static RColor ToRaylib(Telvoran.Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new RColor(c32.r, c32.g, c32.b, c32.a);
    }

    public void Dispose()
    {
        // The two renderers go before the textures and fonts they were built with.
        _scene.Dispose();
        _ui.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
