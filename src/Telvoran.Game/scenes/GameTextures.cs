/*
 * Draws the pictures pixel by pixel on first use and keeps each in a static field, so all users of
 * one picture share the same texture. The star, circle and lock are white shapes whose alpha comes
 * from Coverage and is written by Fill, which leaves the colour to the image that shows them. The
 * coin and the cover compute their own colours in their own loops. In all of them y grows
 * downwards, so row 0 is the top of the picture.
 */
namespace Telvoran.Game;

/// <summary>Small procedural images the screens share (a star, a ring), made once per run.</summary>
public static class GameTextures
{
    static Texture2D? _star, _circle, _lockIcon, _coin, _cover;

    public static Texture2D Star => _star ??= MakeStar(96);
    public static Texture2D Circle => _circle ??= MakeCircle(96);
    public static Texture2D LockIcon => _lockIcon ??= MakeLock(64);
    public static Texture2D Coin => _coin ??= MakeCoin(64);

    /// <summary>The start-up cover: a sunset over the sea with a ramp on its pillars.</summary>
    public static Texture2D Cover => _cover ??= MakeCover(480, 270);

    static Texture2D MakeStar(int size)
    {
        var t = new Texture2D(size, size, "star");
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are the tips and odd ones the notches between them: at size 96 the radii
            // are 46.08 and 19.2.
            float r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            // The first point is at -90 degrees, which is up because y grows downwards. Steps of
            // 36 degrees bring the ten points round once.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // A five-pointed star reaches further up from its centre than down, so it is moved 2
            // pixels lower to sit more evenly. At size 96 it spans about 3.9 to 87.3.
            pts[i] = new Vector2(size / 2f + r * MathF.Cos(a), size / 2f + 2 + r * MathF.Sin(a));
        }
        Fill(t, (x, y) => Coverage(x, y, p => Inside(pts, p)));
        return t;
    }

    static Texture2D MakeCircle(int size)
    {
        var t = new Texture2D(size, size, "circle");
        // A radius of 0.48 leaves about 2 of 96 pixels free on each side, so the softened edge is
        // not cut off by the texture's border.
        float c = size / 2f, r = size * 0.48f;
        Fill(t, (x, y) => Coverage(x, y, p => Vector2.Distance(p, new Vector2(c, c)) <= r));
        return t;
    }

    static Texture2D MakeCover(int w, int h)
    {
        var t = new Texture2D(w, h, "cover") { Repeat = false };
        float horizon = h * 0.64f;
        // The centre lies above the horizon by less than the sun's radius. At height 270 it is at
        // 156.6 with radius 29.7, and the horizon at 172.8 cuts off the lower part, because only
        // sky pixels draw the disc.
        var sun = new Vector2(w * 0.68f, horizon - h * 0.06f);
        Color skyTop = Color.FromHex(0x101A3A), skyMid = Color.FromHex(0x6A2C70), skyLow = Color.FromHex(0xF08A24);
        Color seaNear = Color.FromHex(0x06202E), seaFar = Color.FromHex(0x145A6E), ramp = Color.FromHex(0x0A0E18);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (y < horizon)
                {
                    float k = y / horizon;
                    // Two blends that meet in skyMid at k = 0.6. Each part is stretched to 0..1
                    // again: k = 0.8 gives 0.2 / 0.4 = 0.5, halfway from skyMid to skyLow.
                    c = k < 0.6f ? Color.Lerp(skyTop, skyMid, k / 0.6f) : Color.Lerp(skyMid, skyLow, (k - 0.6f) / 0.4f);
                    float d = Vector2.Distance(new Vector2(x, y), sun);
                    // The disc is solid up to 80% of its radius and fades into the sky over the
                    // rest: at 90% the blend is (0.9 - 0.8) * 5 = 0.5.
                    if (d < h * 0.11f) c = Color.Lerp(Color.FromHex(0xFFE082), c, MathF.Max(0f, d / (h * 0.11f) - 0.8f) * 5f);
                }
                else
                {
                    // Runs from 0 at the horizon towards 1 at the bottom, and also narrows the
                    // sun's path to about half its width.
                    float k = (y - horizon) / (h - horizon);
                    c = Color.Lerp(seaFar, seaNear, k);
                    // The sun's path on the water, broken into ripples.
                    if (MathF.Abs(x - sun.X) < h * 0.09f * (1f - k * 0.5f) && ((int)(y * 0.7f) % 3 == 0)) c = Color.Lerp(c, skyLow, 0.6f);
                }
                // A ramp climbing from the left, on pillars, and its kicker over the sea.
                float deck = horizon - (x / (float)w) * h * 0.38f;
                // deck gets smaller as x grows, so the ramp rises to the right. The slab is the
                // 3.5% of the height just above that line, about 9 pixels at height 270.
                bool onDeck = x < w * 0.82f && y > deck - h * 0.035f && y < deck;
                // w / 8 is a whole-number division, so the width must be at least 8. At 480 a
                // pillar starts every 60 pixels and is 6 wide, the last at 360.
                bool pillar = x < w * 0.8f && (x % (w / 8)) < w * 0.012f && y >= deck && y < h;
                // Comes after sky, sun and sea, so the silhouette covers them all.
                if (onDeck || pillar) c = ramp;
                t.SetPixel(x, y, c.ToColor32());
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeCoin(int size)
    {
        var t = new Texture2D(size, size, "coin");
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the middle as a share of the half size: 0 at the centre, 1 where
                // the circle touches the sides. The added 0.5 measures from the pixel's centre.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c)) / c;
                // Tested from the outside in, so the order matters: clear, dark rim, bright ring,
                // then the face below 0.70.
                var col = d > 0.96f ? Color.clear : d > 0.78f ? Color.FromHex(0xF9A825) : d > 0.70f ? Color.FromHex(0xFFF176) : Color.FromHex(0xFFCA28);
                t.SetPixel(x, y, col.ToColor32());
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeLock(int size)
    {
        var t = new Texture2D(size, size, "lock");
        float s = size;
        Fill(t, (x, y) => Coverage(x, y, p =>
        {
            bool body = p.X > s * 0.2f && p.X < s * 0.8f && p.Y > s * 0.45f && p.Y < s * 0.92f;
            float kx = p.X - s * 0.5f, ky = p.Y - s * 0.64f;
            // A round hole of about 5 pixels radius at size 64, with a narrow slot running down
            // from its centre.
            bool keyhole = kx * kx + ky * ky < s * s * 0.006f || (MathF.Abs(kx) < s * 0.035f && p.Y > s * 0.64f && p.Y < s * 0.8f);
            body &= !keyhole;
            float dx = p.X - s * 0.5f, dy = p.Y - s * 0.45f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // The upper half of a ring centred on the body's top edge. It includes the edge
            // itself, where the body begins just below, so no gap shows between them.
            bool shackle = p.Y <= s * 0.45f && d > s * 0.16f && d < s * 0.27f;
            return body || shackle;
        }));
        return t;
    }

    /// <summary>
    /// Tests nine points spread evenly inside the pixel and returns the share that falls in the
    /// shape, which softens its edge: 3 hits give an alpha of 0.33.
    /// </summary>
    static float Coverage(int x, int y, Func<Vector2, bool> inside)
    {
        int hits = 0;
        for (int sy = 0; sy < 3; sy++)
            for (int sx = 0; sx < 3; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / 3f, y + (sy + 0.5f) / 3f))) hits++;
        return hits / 9f;
    }

    static void Fill(Texture2D t, Func<int, int, float> alpha)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, new Color(1, 1, 1, alpha(x, y)).ToColor32());
        t.Apply();
    }

    /// <summary>
    /// Even-odd rule: a ray from the point to the right flips the answer at each edge it crosses.
    /// This also holds for a shape with notches, such as the star.
    /// </summary>
    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        // j follows one behind i and starts at the last corner, so the edge that closes the
        // outline is tested too.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Only an edge with its ends on different sides of p's height gets to the division, so
            // a level edge cannot divide by zero. For the edge (0,0) to (4,4) and p = (1,2) the
            // crossing is at x = 2; 1 < 2, so it flips.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

}
