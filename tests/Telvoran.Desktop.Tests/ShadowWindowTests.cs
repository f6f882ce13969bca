/*
 * Runs the game in a real window on a private X server, once at the low and once at the high
 * preset, and compares the two screenshots. Shot stores the preset, runs the game and reduces its
 * picture to a brightness ratio and a check of the HUD; Mean supplies the brightness.
 */
using Raylib_cs;
using Telvoran.Desktop.Hosting;
using Xunit.Abstractions;

namespace Telvoran.Desktop.Tests;

/// <summary>The shadow map in a real window: the vehicle waiting at the start casts a shadow at high and none at low.</summary>
public sealed class ShadowWindowTests : IDisposable
{
    readonly ITestOutputHelper _output;
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-shadow-").FullName;

    public ShadowWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Just behind and beside the waiting car's rear, where the low sun lays its shadow; and deck further down.
    static readonly (int X, int Y, int W, int H) UnderCar = (520, 543, 220, 22), OpenDeck = (520, 600, 220, 22);

    [WindowFact]
    public void High_draws_the_vehicles_shadow_on_the_deck_and_low_draws_none()
    {
        // The pixel positions used here hold for a 1280 × 720 screen only, so a new size, camera
        // or start position means measuring them again.
        using var x = XServer.Start(1280, 720);
        var low = Shot(x, 0);
        var high = Shot(x, 4);
        _output.WriteLine($"deck under the car against open deck: low {low.Shade:F2}, high {high.Shade:F2}");
        // Shade near 1 means both patches are equally bright. The gap between 0.9 and 0.8 keeps
        // small differences in rendering from passing as a shadow or hiding one.
        Assert.True(low.Shade > 0.9, "low draws a shadow: " + low.Shade);
        Assert.True(high.Shade < 0.8, "high draws no shadow under the car: " + high.Shade);
        Assert.True(high.HudIntact, "the HUD is missing after the shadow pass");
    }

    (double Shade, bool HudIntact) Shot(XServer x, int preset)
    {
        // Each preset has its own data folder, so the second run cannot pick up what the first one
        // saved.
        string data = Path.Combine(_dir, "data" + preset);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{\"QualityNew\":{\"int\":" + preset + "}}}");
        string shot = Path.Combine(_dir, "preset" + preset + ".png");
        var run = GameProcess.Run(
            new[] { "--level", "0", "--standalone", "--seconds", "2", "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(120));
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        var image = Raylib.LoadImage(shot);
        try
        {
            var pause = Raylib.GetImageColor(image, 30, 30); // the pause button's dark plate
            // Dividing by the open deck cancels the overall brightness: 60 under the car against
            // 120 further down gives 0.5 however the scene is lit.
            return (Mean(image, UnderCar) / Mean(image, OpenDeck), pause.R < 60 && pause.G < 60 && pause.B < 80);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Averages the brightness with the usual luma weights for red, green and blue, from 0 to 255.
    /// The area must not be empty and must lie inside the picture.
    /// </summary>
    static double Mean(Raylib_cs.Image image, (int X, int Y, int W, int H) area)
    {
        double sum = 0;
        for (int y = area.Y; y < area.Y + area.H; y++)
            for (int x = area.X; x < area.X + area.W; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                sum += 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
            }
        return sum / (area.W * area.H);
    }
}
