using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Clears the window's colour, depth and stencil at the start of a frame. Raylib clears colour and depth
/// only, and Mesa's software driver then keeps the stencil bits of the packed depth-stencil buffer pixel
/// by pixel (about a tenth of its rasteriser time); clearing all three lets it clear whole tiles at once.
/// </summary>
static unsafe class FrameClear
{
    const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x0100, GlStencilBufferBit = 0x0400;

    static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)GlEntryPoints.Find("glClear");

    public static void Clear(RColor color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (GlClear != null) GlClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
        else Rlgl.ClearScreenBuffers();
    }
}
