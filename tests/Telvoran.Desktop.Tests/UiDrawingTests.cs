/*
 * Compares pixels read back from raylib's own drawing with those of FontCache and UiRenderer, and
 * also checks which font sizes the cache keeps and which item a frame can start from. The tests
 * first touch the shared Window, because loading fonts, textures and render targets needs its GL
 * context. The two comparing tests paint both versions into the same render target through Draw,
 * which returns raw bytes, and then count the bytes that differ. Each test makes its own font
 * cache and disposes it at its end, while the window lives on for the next test.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Telvoran.Desktop.Backend;
using Xunit.Abstractions;

namespace Telvoran.Desktop.Tests;

/// <summary>
/// The UI's cheaper ways of drawing must give raylib's own picture, in a hidden window: text from the packed
/// one-channel atlases on glyph quads trimmed of the atlas padding, against raylib's own font load and text
/// drawing (shadows over other glyphs, tints and text scaled from the next atlas size included),
/// and large plain boxes through the shader without a texture read.
/// </summary>
public sealed unsafe class UiDrawingTests
{
    readonly ITestOutputHelper _output;

    public UiDrawingTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Calls the C library directly, so this works only where a libc with setenv exists. A non-zero
    /// overwrite replaces a DISPLAY that is already set, which keeps the test window off the
    /// developer's own desktop.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    // The window stays open until the process ends: raylib keeps its GL entry points after a close, and the
    // font tests' windowless loads would call them without a context.
    static readonly Lazy<XServer> Window = new(() =>
    {
        // Lazy runs this once, on first use, so a run in which these tests are skipped starts no
        // server. DISPLAY has to be set before InitWindow, which is where the connection to the
        // server is made.
        var x = XServer.Start(640, 240);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => x.Dispose();
        // The window library reads the process's own environment, which .NET's setter does not reach.
        SetNativeEnvironment("DISPLAY", x.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags count only if they are set before InitWindow; set later, the window would already
        // have been shown.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 240, "text drawing test");
        return x;
    });

    [WindowFact]
    public void Our_atlases_and_glyph_quads_draw_the_same_text_as_raylib()
    {
        _ = Window.Value;
        var fonts = FontCache.FromContent();
        var target = Raylib.LoadRenderTexture(600, 200);
        try
        {
            (string Text, float Size, bool Bold)[] cases =
            [
                ("Arrows / WASD drive   Space handbrake", 16, false),
                ("0:59 TIME", 46, true),          // drawn from the 48 atlas, scaled down
                ("Level Completed! é…✓", 26, false),
                ("KM/H", 12.5f, false),
                ("TELVORAN", 84, true),           // the title, from the largest atlas the game uses
                ("Best 0:41\nCoins 120 €", 20, false), // more than one line goes through raylib's own drawing
            ];
            // For each text the reference is drawn first and ours second into the same target.
            // Draw copies the pixels out before it returns, so the second picture cannot disturb
            // the first.
            foreach (var (text, size, bold) in cases)
            {
                var font = fonts.Pick(size, bold);
                string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
                // The reference is loaded at the base size of the font that Pick chose, not at the
                // drawn size. For size 46 both sides thus scale a 48 atlas by 46/48, and a
                // difference can only come from the atlas or the quads.
                var whole = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "content", "fonts", file), font.BaseSize,
                    FontCache.Codepoints, FontCache.Codepoints.Length);
                // A text scaled from its atlas samples between texels, so the filter shapes the
                // edges of the glyphs and has to be set for the reference as well.
                Raylib.SetTextureFilter(whole.Texture, TextureFilter.Bilinear);
                var raylib = Draw(target, () =>
                {
                    // The C side reads up to a zero byte, hence the appended terminator, and the
                    // array must stay pinned while raylib holds the pointer.
                    fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(text + "\0"))
                    {
                        // The black copy lies two pixels right and down and goes first, so the
                        // tinted text blends over the shadow of its neighbours. Swapping the two
                        // calls would change the picture.
                        Raylib.DrawTextEx(whole, (sbyte*)p, new Vector2(12, 22), size, 0f, Raylib_cs.Color.Black);
                        Raylib.DrawTextEx(whole, (sbyte*)p, new Vector2(10, 20), size, 0f, new Raylib_cs.Color(255, 200, 0, 230));
                    }
                });
                Raylib.UnloadFont(whole);
                var ours = Draw(target, () =>
                {
                    fonts.Draw(text, new Vector2(12, 22), size, Raylib_cs.Color.Black, bold);
                    fonts.Draw(text, new Vector2(10, 20), size, new Raylib_cs.Color(255, 200, 0, 230), bold);
                });
                int differing = 0, worst = 0, inked = 0;
                for (int i = 0; i < raylib.Length; i++)
                {
                    int d = Math.Abs(raylib[i] - ours[i]);
                    if (d > 0) differing++;
                    worst = Math.Max(worst, d);
                    // Every fourth byte, starting at 0, is a red value. The yellow text has red
                    // 255 just as the white ground has, so what is counted here is mainly the
                    // visible shadow.
                    if (raylib[i] != 255 && i % 4 == 0) inked++;
                }
                _output.WriteLine($"{text} at {size}: {inked} inked pixels, {differing} channel values differ, by at most {worst}");
                Assert.True(inked > 100, "nothing was drawn for " + text);
                // Allows rounding only: no channel may be off by more than 1, and the number of
                // differing values may reach one per hundred inked pixels. The division is whole,
                // so 1250 inked pixels allow 12 differences.
                Assert.True(worst <= 1 && differing <= inked / 100, $"{text} at {size}: {differing} values differ, by up to {worst}");
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            fonts.Dispose();
        }
    }

    [WindowFact]
    public void Large_plain_boxes_blend_as_raylibs_own_shader_does()
    {
        _ = Window.Value;
        var fonts = FontCache.FromContent();
        using var textures = new GpuTextures();
        var ui = new UiRenderer(fonts, textures);
        var target = Raylib.LoadRenderTexture(256, 64);
        try
        {
            // The level's fade at its last steps, a page's dimmer, a tinted and a light cover.
            Raylib_cs.Color[] covers = [new(0, 0, 0, 1), new(0, 0, 0, 7), new(0, 0, 0, 158), new(31, 0, 0, 153), new(255, 255, 255, 128)];
            // Both pictures start from the same Under pattern, so the only difference between them
            // is the way the cover is blended.
            foreach (var cover in covers)
            {
                var box = new Raylib_cs.Rectangle(0, 0, 256, 64);
                var own = Draw(target, () => { Under(); Raylib.DrawRectangleRec(box, cover); });
                // The large flag is passed outright, so the path for big boxes is tested although
                // this target is only 256 by 64.
                var plain = Draw(target, () => { Under(); ui.DrawPlain(box, cover, large: true); });
                int differing = 0;
                for (int i = 0; i < own.Length; i++) if (own[i] != plain[i]) differing++;
                Assert.True(differing == 0, $"cover {cover.R},{cover.G},{cover.B},{cover.A}: {differing} values differ");
                // Two pictures that both lack the cover would also be equal, so the cover must
                // have changed something. Even black at alpha 1 does: it takes a channel from 255
                // to 254.
                Assert.NotEqual(Draw(target, Under), plain);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            ui.Dispose();
            fonts.Dispose();
        }

        // Every level of every channel under the cover.
        static void Under()
        {
            // One column for each byte value. The casts keep the low eight bits, so x * 7 wraps
            // (37 gives 259, stored as 3); as 7 and 3 are odd, blue above and red below still take
            // all 256 values once.
            for (int x = 0; x < 256; x++)
            {
                Raylib.DrawRectangle(x, 0, 1, 32, new Raylib_cs.Color((byte)x, (byte)(255 - x), (byte)(x * 7), (byte)255));
                Raylib.DrawRectangle(x, 32, 1, 32, new Raylib_cs.Color((byte)(x * 3), (byte)x, (byte)(255 - x), (byte)255));
            }
        }
    }

    [WindowFact]
    public void Sizes_prepared_and_let_go_undrawn_are_still_drawn_when_asked_for_later()
    {
        _ = Window.Value;
        var fonts = FontCache.FromContent();
        try
        {
            // Two sizes are prepared but only 24 is picked before ForgetUndrawn, which leaves 96
            // as the one to let go and ask for again.
            fonts.Prepare([(24, true), (96, true)]);
            var drawn = fonts.Pick(24, true);
            fonts.ForgetUndrawn();
            Assert.Equal(drawn.Texture.Id, fonts.Pick(24, true).Texture.Id); // what was drawn stays as it is
            var later = fonts.Pick(96, true);
            Assert.True(Raylib.IsFontValid(later));
            Assert.Equal(96, later.BaseSize);
            // Raylib's built-in font would pass the validity check too, so the texture is also
            // compared with that font's.
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, later.Texture.Id);
        }
        finally
        {
            fonts.Dispose(); // nothing freed twice
        }
    }

    [WindowFact]
    public void Drawing_starts_at_the_last_item_that_hides_the_whole_screen()
    {
        _ = Window.Value;
        var fonts = FontCache.FromContent();
        using var textures = new GpuTextures();
        var ui = new UiRenderer(fonts, textures);
        try
        {
            var screen = new Rect(0, 0, 640, 240);
            // Reaches two pixels past the screen on every side, as -2 + 644 = 642, so covering
            // more than the screen must count as hiding it.
            var whole = new Rect(-2, -2, 644, 244);
            var opaque = Picture(255);
            var holed = Picture(254);
            UiDrawItem Box(UiDrawKind kind, Rect rect, float alpha = 1f, Telvoran.Engine.Texture2D? texture = null, float radius = 0f, Rect? clip = null)
                => new() { Kind = kind, Rect = rect, Clip = clip ?? screen, Color = new Telvoran.Engine.Color(1, 1, 1, alpha), Texture = texture, CornerRadius = radius };

            (string Case, UiDrawItem Top, bool Hides)[] cases =
            [
                ("plain box", Box(UiDrawKind.Rect, whole), true),
                ("opaque picture, rounded corners ignored as drawn", Box(UiDrawKind.Rect, screen, texture: opaque, radius: 8), true),
                ("untextured raw image", Box(UiDrawKind.RawImage, screen), true),
                ("a box a little see-through", Box(UiDrawKind.Rect, screen, alpha: 0.99f), false),
                ("a picture with one see-through texel", Box(UiDrawKind.Rect, screen, texture: holed), false),
                ("rounded plain box", Box(UiDrawKind.Rect, screen, radius: 8), false),
                ("a pixel short", Box(UiDrawKind.Rect, new Rect(0, 0, 640, 239)), false),
                ("clipped", Box(UiDrawKind.Rect, screen, clip: new Rect(1, 0, 639, 240)), false),
                ("a full pie", Box(UiDrawKind.RadialFill, whole) with { FillAmount = 1 }, false),
            ];
            foreach (var (name, top, hides) in cases)
            {
                // The item under test sits at index 2, with a small half-transparent box above it
                // that can never hide the screen. If the tested item hides everything, drawing
                // starts at 2; otherwise it falls back to the opaque full-screen box at index 0.
                UiDrawItem[] items = [Box(UiDrawKind.Rect, screen), Box(UiDrawKind.Text, screen) with { Text = "under" }, top, Box(UiDrawKind.Rect, new Rect(10, 10, 20, 20), alpha: 0.5f)];
                Assert.True((hides ? 2 : 0) == ui.FirstUncovered(items, screen), name);
            }
        }
        finally
        {
            ui.Dispose();
            fonts.Dispose();
        }

        static Telvoran.Engine.Texture2D Picture(byte lowestAlpha)
        {
            var picture = new Telvoran.Engine.Texture2D(8, 4);
            Array.Fill(picture.Pixels, new Color32(40, 80, 120, 255));
            // Index 13 in a picture 8 wide is column 5 of row 1, away from the corners and edges,
            // so a check that samples only those would miss the single texel with alpha 254.
            picture.Pixels[13] = new Color32(40, 80, 120, lowestAlpha);
            picture.Apply();
            return picture;
        }
    }

    /// <summary>
    /// Paints onto a white ground and returns the pixels as four bytes each. The rows of a render
    /// texture come back bottom up, which does not matter here because both pictures of a
    /// comparison are read the same way.
    /// </summary>
    static byte[] Draw(RenderTexture2D target, Action draw)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            // Copies the pixels into managed memory, since the native image is freed before the
            // caller looks at them.
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
