using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Telvoran.Desktop.Hosting;

/// <summary>
/// The window's icon, drawn here rather than shipped as a picture: an orange tile with a ramp rising over the
/// sea and a car on it, so the task bar and the window switcher show the game instead of a blank square.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    static readonly Color Tile = new(245, 124, 0, 255), Sea = new(30, 136, 229, 255), Ramp = new(38, 50, 56, 255),
        Car = new(229, 57, 53, 255), Wheel = new(20, 20, 20, 255), Sun = new(255, 214, 0, 255);

    /// <summary>The icon as an RGBA picture; the caller unloads it.</summary>
    public static Image Make()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        const int r = 12; // rounded corners
        Raylib.ImageDrawRectangle(ref image, r, 0, Size - 2 * r, Size, Tile);
        Raylib.ImageDrawRectangle(ref image, 0, r, Size, Size - 2 * r, Tile);
        foreach (var (x, y) in new[] { (r, r), (Size - r - 1, r), (r, Size - r - 1), (Size - r - 1, Size - r - 1) })
            Raylib.ImageDrawCircle(ref image, x, y, r, Tile);
        Raylib.ImageDrawCircle(ref image, 46, 16, 8, Sun);
        Raylib.ImageDrawRectangle(ref image, 4, 48, Size - 8, 10, Sea);
        // Counter-clockwise, as Raylib fills triangles.
        Raylib.ImageDrawTriangle(ref image, new Vector2(6, 50), new Vector2(58, 50), new Vector2(58, 26), Ramp);
        Raylib.ImageDrawRectangle(ref image, 28, 30, 16, 7, Car);
        Raylib.ImageDrawCircle(ref image, 31, 38, 3, Wheel);
        Raylib.ImageDrawCircle(ref image, 41, 38, 3, Wheel);
        return image;
    }

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply()
    {
        var image = Make();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
