using System.Diagnostics;
using System.Globalization;
using Telvoran.Game;
using Telvoran.Platform;

namespace Telvoran.Bench;

/// <summary>
/// The house videos: what ffmpeg costs per second of video for each shipped clip (paced as the game plays it,
/// and flat out), what a frame costs with a video playing against the same frame with it hidden and paused,
/// and, when a display is there, the game's menu in the window with and without videos.
/// </summary>
public sealed class HouseVideoBench : IBenchmark
{
    const int Width = 320, Height = 180;
    const double PacedSeconds = 8, FlatOutSeconds = 3;
    const int Frames = 600;

    public string Name => "house-video";

    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public void Run()
    {
        GameLog.EchoToConsole = false;
        Decoding();
        FrameCost();
        GameLog.EchoToConsole = true;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) Window();
        else Console.WriteLine("  (no DISPLAY: the window comparison is skipped)");
    }

    static void Decoding()
    {
        string cache = Directory.CreateTempSubdirectory("telvoran-bench-videos-").FullName;
        using var layer = new RequestLayer(Content, new MainThreadQueue());
        var picture = new Color32[Width * Height];
        foreach (var clip in Directory.GetFiles(Path.Combine(Content, "videos"), "*.mp4").OrderBy(f => f))
        {
            // The last clip's decoder is killed as its stream goes; wait until it is gone.
            for (var gone = Stopwatch.StartNew(); ChildDecoder(orNone: true) != 0 && gone.Elapsed.TotalSeconds < 5;) Thread.Sleep(10);
            using var decoder = new FfmpegVideoDecoder(layer, cache);
            using var stream = decoder.Open("content:videos/" + Path.GetFileName(clip), Width, Height, loop: true);
            var wait = Stopwatch.StartNew();
            while (!stream.TryTakeFrame(picture))
            {
                if (stream.Error != null) throw new InvalidOperationException(stream.Error);
                Thread.Sleep(1);
            }
            double firstMs = wait.Elapsed.TotalMilliseconds;
            int pid = ChildDecoder();

            // As the game plays it: one picture every 1/25 s.
            double cpu0 = CpuSeconds(pid);
            var clock = Stopwatch.StartNew();
            int taken = 0;
            for (int i = 1; clock.Elapsed.TotalSeconds < PacedSeconds; i++)
            {
                double due = i / stream.FrameRate;
                while (clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
                if (stream.TryTakeFrame(picture)) taken++;
            }
            double seconds = clock.Elapsed.TotalSeconds;
            double paced = (CpuSeconds(pid) - cpu0) / seconds;

            // Flat out: how many pictures a second one decoder gives when every one is taken at once.
            cpu0 = CpuSeconds(pid);
            clock.Restart();
            int flat = 0;
            while (clock.Elapsed.TotalSeconds < FlatOutSeconds)
                if (stream.TryTakeFrame(picture)) flat++;
                else Thread.Yield();
            double flatCpu = CpuSeconds(pid) - cpu0;
            Console.WriteLine($"  {Path.GetFileName(clip)} ({new FileInfo(clip).Length / 1024.0:F1} KiB): first picture {firstMs:F0} ms; "
                              + $"paced at 25/s: {taken / seconds:F1} pictures/s, ffmpeg {paced * 1000:F1} ms CPU per second of video; "
                              + $"flat out {flat / FlatOutSeconds:F0} pictures/s at {flatCpu / Math.Max(flat, 1) * 1000:F2} ms CPU each");
        }
        Directory.Delete(cache, true);
    }

    /// <summary>The one ffmpeg process this process runs now.</summary>
    static int ChildDecoder(bool orNone = false)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (stat.Contains("(ffmpeg)", StringComparison.Ordinal) && fields[0] != "Z"
                    && int.Parse(fields[1], CultureInfo.InvariantCulture) == Environment.ProcessId) return pid;
            }
            catch (IOException) { }
        }
        return orNone ? 0 : throw new InvalidOperationException("no ffmpeg process found");
    }

    // utime + stime of a process, in seconds (clock ticks of 1/100 s on Linux).
    static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    static void FrameCost()
    {
        GameStatics.ResetAll();
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        string cache = Directory.CreateTempSubdirectory("telvoran-bench-videos-").FullName;
        using var layer = new RequestLayer(Content, new MainThreadQueue());
        using var decoder = new FfmpegVideoDecoder(layer, cache);
        VideoDecoding.Use(decoder);
        var go = new GameObject("Kro_VideoAd_qx");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        go.AddComponent<Kro_VideoAd_qx>().myvideoPlayer = player;
        go.SetActive(true);
        var canvas = UiKit.Canvas("BenchCanvas", 5);
        UiKit.Button(canvas.transform, "Something", "A BUTTON", UiKit.Good, () => { }).At(UiKit.Center, 300, 60);
        var frame = HouseVideoFrames.Add(canvas.transform, "Frame", UiKit.BottomRight, -24, 24);
        Kro_VideoAd_qx.SetKrovideoLink("content:videos/skyline-rush.mp4");
        Kro_VideoAd_qx.showVideoAdHere(frame);
        var clock = Stopwatch.StartNew();
        while (frame.myRawImage!.color.a < 1f)
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new InvalidOperationException("the video did not come up");
            host.Step();
            Thread.Sleep(5);
        }

        // Paced at the window's 60 frames a second, so the decoder keeps up as it would there.
        (FrameFigures Figures, int Pictures) Sample()
        {
            int before = player.texture!.Version;
            var micros = new List<double>(Frames);
            var bytes = new int[Frames];
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                host.Step();
                engine.UI.GetDrawList();
                micros.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
                bytes[i] = (int)(GC.GetAllocatedBytesForCurrentThread() - a);
                double due = (i + 1) / 60.0;
                while (watch.Elapsed.TotalSeconds < due) Thread.Sleep(0);
            }
            return (new FrameSamples(micros, bytes).Figures, player.texture.Version - before);
        }
        Sample(); // warm-up
        var playing = Sample();
        Kro_VideoAd_qx.hide();
        Sample();
        var hidden = Sample();
        Console.WriteLine($"  frame with the video playing: {playing.Figures} ({playing.Pictures} new pictures in {Frames} frames)");
        Console.WriteLine($"  frame with it hidden and paused: {hidden.Figures} ({hidden.Pictures} new pictures)");
        Console.WriteLine("  (the frame's work only: stepping and the UI draw list; the window also uploads each new picture, 225 KiB)");
        player.Stop();
        VideoDecoding.Reset();
        GameStatics.ResetAll();
        Directory.Delete(cache, true);
    }

    /// <summary>The menu in the window, uncapped, with the shipped records and with none (so no video plays).</summary>
    static void Window()
    {
        foreach (bool videos in new[] { true, false, true, false })
        {
            string data = Directory.CreateTempSubdirectory("telvoran-bench-window-").FullName;
            // The local database starts from its seed only when it has no file of its own.
            if (!videos) File.WriteAllText(Path.Combine(data, DesktopServices.DatabaseFile), "{}");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "telvoran.dll"), "--seconds", "12", "--no-frame-cap", "--data-dir", data })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            string? line, last = null;
            while ((line = process.StandardOutput.ReadLine()) != null)
                if (line.Contains("window run ended", StringComparison.Ordinal)) last = line[(line.IndexOf("after", StringComparison.Ordinal))..];
            process.WaitForExit();
            Console.WriteLine($"  window menu, uncapped, {(videos ? "video playing" : "no video    ")}: {last ?? "no summary line"}");
            Directory.Delete(data, true);
        }
    }
}
