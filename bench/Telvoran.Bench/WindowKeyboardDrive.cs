using System.Diagnostics;
using System.Globalization;
using Telvoran.Game;
using Telvoran.Game.Tests;

namespace Telvoran.Bench;

/// <summary>
/// The keyboard driver of the tests at a real window: it starts the game on levels 1 to 3 with vehicle 0
/// and the pose channel on (TELVORAN_POSE_LOG=1), reads the pose lines, and sends its presses as real key
/// events through xdotool. Prints each level's result and seconds left, and saves a screenshot of each
/// finish. Needs a display (Xvfb will do) and xdotool; runs only when named:
/// dotnet run -c Release --project bench/Telvoran.Bench -- window-keyboard-drive [SHOT_FOLDER]
/// </summary>
public sealed class WindowKeyboardDrive : IBenchmark
{
    public string Name => "window-keyboard-drive";

    static readonly Dictionary<KeyCode, string> KeyNames = new()
    {
        [KeyCode.LeftArrow] = "Left",
        [KeyCode.RightArrow] = "Right",
        [KeyCode.UpArrow] = "Up",
        [KeyCode.DownArrow] = "Down",
    };

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int me = Array.IndexOf(args, Name);
        if (me < 0)
        {
            Console.WriteLine("runs only when named (it needs a display and xdotool)");
            return;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("no DISPLAY: start Xvfb and set DISPLAY");
            return;
        }
        var shots = me + 1 < args.Length ? args[me + 1] : Path.Combine(Path.GetTempPath(), "telvoran-window-drive");
        Directory.CreateDirectory(shots);
        var game = Path.Combine(AppContext.BaseDirectory, "telvoran.dll");
        // Optional: which levels (1-based, "1-10" or "4"), the vehicle slot, and a screenshot every N seconds.
        var (first, last) = me + 2 < args.Length ? LevelRange(args[me + 2]) : (1, 3);
        int vehicle = me + 3 < args.Length ? int.Parse(args[me + 3], CultureInfo.InvariantCulture) : 0;
        double every = me + 4 < args.Length ? double.Parse(args[me + 4], CultureInfo.InvariantCulture) : 0;
        for (int level = first - 1; level < last; level++)
            DriveLevel(game, level, vehicle, every, Path.Combine(Path.GetFullPath(shots), $"finish_level{level + 1}_v{vehicle}.png"));
    }

    static (int, int) LevelRange(string text)
    {
        var parts = text.Split('-');
        int a = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return (a, parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : a);
    }

    static void DriveLevel(string game, int level, int vehicle, double every, string shot)
    {
        var road = LevelLoader.Load(level).Layout!.Path;
        var driver = new KeyboardDriver(road);
        var data = Directory.CreateTempSubdirectory("telvoran-drive-").FullName;
        // A fresh install starts on the low preset; WINDOW_DRIVE_QUALITY (0, 2 or 4) stores another, as the settings page would.
        if (Environment.GetEnvironmentVariable("WINDOW_DRIVE_QUALITY") is { Length: > 0 } quality)
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{\"QualityNew\":{\"int\":" + int.Parse(quality, CultureInfo.InvariantCulture) + "}}}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--level", level.ToString(CultureInfo.InvariantCulture), "--vehicle", vehicle.ToString(CultureInfo.InvariantCulture), "--standalone",
                     "--until-result", "--seconds", "180", "--screenshot", shot, "--data-dir", data })
            start.ArgumentList.Add(a);
        start.Environment["TELVORAN_POSE_LOG"] = "1";
        using var process = Process.Start(start)!;
        var clock = Stopwatch.StartNew();
        bool focused = false, finished = false;
        string? result = null, left = null;
        int presses = 0;
        double nextShot = every;
        void Press(KeyCode key, bool down)
        {
            presses++;
            Xdotool(down ? "keydown" : "keyup", KeyNames[key]);
        }
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line.Contains("level result: ", StringComparison.Ordinal)) result = line[(line.IndexOf("level result: ", StringComparison.Ordinal) + 14)..];
            if (!line.StartsWith("pose ", StringComparison.Ordinal)) continue;
            if (!focused)
            {
                // No window manager under Xvfb: the pointer over the window gives it the keyboard.
                Xdotool("search", "--sync", "--onlyvisible", "--name", "Telvoran", "windowfocus", "mousemove", "--window", "%1", "400", "300");
                focused = true;
            }
            if (line.StartsWith("pose finished", StringComparison.Ordinal))
            {
                finished = true;
                left = line[13..].Trim();
                driver.ReleaseAll(Press);
                // The finish as the player sees it, before the result page covers it.
                Run("import", "-window", "root", shot.Replace(".png", "_line.png", StringComparison.Ordinal));
                continue;
            }
            if (finished) continue;
            var f = line.Split(' ');
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            double now = clock.Elapsed.TotalSeconds;
            driver.See(now, new Vector3(F(1), F(2), F(3)), new Vector3(F(4), F(5), F(6)));
            driver.Drive(now, Press);
            if (every > 0 && now >= nextShot)
            {
                // Not waited for: the driver must keep reading fresh poses.
                Process.Start("import", ["-window", "root", shot.Replace(".png", $"_t{now:000}.png", StringComparison.Ordinal)])?.Dispose();
                nextShot = now + every;
            }
        }
        driver.ReleaseAll(Press);
        process.WaitForExit();
        Console.WriteLine($"level {level + 1}: {(finished ? "finished with " + left + " s left" : "not finished")}, result {result ?? "none"}, " +
                          $"{presses} key events, {clock.Elapsed.TotalSeconds:0} s in the window, exit {process.ExitCode}; screenshot {shot}");
    }

    static void Xdotool(params string[] args) => Run("xdotool", args);

    static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
    }
}
