using Raylib_cs;
using Telvoran.Desktop.Hosting;
using Xunit.Abstractions;

namespace Telvoran.Desktop.Tests;

/// <summary>The real executable in a real window: under a private Xvfb it draws the demo scene and saves a screenshot.</summary>
public sealed class WindowTests : IDisposable
{
    readonly ITestOutputHelper _output;
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-window-").FullName;

    public WindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheDemoSceneDrawsInAWindow()
    {
        // A null ALSA device lets the real audio path open on a machine without a sound card.
        string alsa = Path.Combine(_dir, "alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default {\n    type null\n}\n");
        string shot = Path.Combine(_dir, "shots", "demo.png");

        using var x = XServer.Start(1280, 720);
        var run = GameProcess.Run(
            new[] { "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null, ["ALSA_CONFIG_PATH"] = alsa },
            TimeSpan.FromSeconds(120));
        _output.WriteLine(run.Stdout);
        _output.WriteLine(run.Stderr);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Contains("window run ended (frames) after 90 frames", run.Stdout);
        Assert.DoesNotContain("no audio device", run.Stdout);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colors = new HashSet<int>();
            int textPixels = 0;
            for (int y = 0; y < image.Height; y += 2)
            for (int x2 = 0; x2 < image.Width; x2 += 2)
            {
                var c = Raylib.GetImageColor(image, x2, y);
                colors.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
            }
            for (int y = DemoTextArea.Y; y < DemoTextArea.Y + DemoTextArea.H; y++)
            for (int x2 = DemoTextArea.X; x2 < DemoTextArea.X + DemoTextArea.W; x2++)
            {
                var c = Raylib.GetImageColor(image, x2, y);
                if (c.R > 230 && c.G > 230 && c.B > 230) textPixels++;
            }
            _output.WriteLine($"{colors.Count} distinct colours, {textPixels} text pixels");
            Assert.True(colors.Count >= 20, "the frame looks blank: " + colors.Count + " distinct colours");
            Assert.True(textPixels >= 800, "the title text is missing: " + textPixels + " white pixels in its area");
            var panel = Raylib.GetImageColor(image, 30, 120);
            Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 60, "the title panel is missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Where the demo's white title sits on its dark panel in a 1280x720 window.
    static readonly (int X, int Y, int W, int H) DemoTextArea = (44, 36, 380, 60);

    [Fact]
    public void WithoutADisplayAWindowRunFailsClearly()
    {
        var run = GameProcess.Run(
            new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(60));
        Assert.Equal(ExitCodes.Fault, run.ExitCode);
        Assert.Equal("telvoran: no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run in a desktop session, under xvfb-run, or with --headless)",
            run.Stderr.Trim());
    }
}
