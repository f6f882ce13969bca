using System.Diagnostics;

namespace Telvoran.Game.Tests;

/// <summary>
/// Small clips made once per test run with the real ffmpeg: one-second solid colours, so a test can tell from
/// the picture which record plays, and a damaged file that is no video at all.
/// </summary>
static class VideoClips
{
    public static readonly Color32 Red = new(220, 30, 30), Blue = new(30, 60, 220), Green = new(30, 200, 60);

    static readonly Lazy<string> Folder = new(Make);

    /// <summary>The folder holding red.mp4, blue.mp4, green.mp4 and damaged.mp4.</summary>
    public static string Dir => Folder.Value;

    /// <summary>Copies the clips into a content folder's videos/ below it.</summary>
    public static void CopyTo(string contentRoot)
    {
        var videos = Directory.CreateDirectory(Path.Combine(contentRoot, "videos")).FullName;
        foreach (var file in Directory.GetFiles(Dir)) File.Copy(file, Path.Combine(videos, Path.GetFileName(file)), true);
    }

    static string Make()
    {
        var dir = Directory.CreateTempSubdirectory("telvoran-clips-").FullName;
        foreach (var (name, c) in new[] { ("red", Red), ("blue", Blue), ("green", Green) })
            Ffmpeg("-f", "lavfi", "-i", $"color=c=0x{c.r:X2}{c.g:X2}{c.b:X2}:s=96x54:d=1:r=25", "-c:v", "libx264", "-pix_fmt", "yuv420p",
                Path.Combine(dir, name + ".mp4"));
        // The start of a real clip followed by noise: it looks like a video to nobody who reads past the header.
        var damaged = File.ReadAllBytes(Path.Combine(dir, "red.mp4")).Take(64).Concat(Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))).ToArray();
        File.WriteAllBytes(Path.Combine(dir, "damaged.mp4"), damaged);
        return dir;
    }

    static void Ffmpeg(params string[] args)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-nostdin" }.Concat(args)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test clip: " + err);
    }

    /// <summary>Whether the picture is, on the whole, the given colour (the encoder's rounding allowed).</summary>
    public static bool Shows(Texture2D? picture, Color32 c)
    {
        if (picture == null) return false;
        var p = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        return Math.Abs(p.r - c.r) < 40 && Math.Abs(p.g - c.g) < 40 && Math.Abs(p.b - c.b) < 40;
    }
}
