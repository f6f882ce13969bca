using System.Collections.Concurrent;

namespace Telvoran.Desktop.Tests;

/// <summary>
/// Every preset must play: the autopilot drives whole levels headless in child processes, with the preset
/// stored as a player's would be, many at once. The level start applies the preset (frame cap and physics
/// step); headless frames stay at 1/60 s, which the autopilot, steering from the vehicle's pose, does not mind.
/// </summary>
public sealed class PresetDriveTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("telvoran-presets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<int, string> Presets => new() { { 0, "Low" }, { 2, "Medw" }, { 4, "High" } };

    const int Levels = 10, Vehicles = 10;

    [Theory]
    [MemberData(nameof(Presets))]
    public void The_autopilot_finishes_every_level_at_every_preset(int preset, string name)
    {
        var drives = Enumerable.Range(0, Levels).Select(level => (level, vehicle: 0)).ToList();
        // At the cheapest preset, the first and the last course with every vehicle as well.
        if (preset == 0)
            drives.AddRange(new[] { 0, Levels - 1 }.SelectMany(level => Enumerable.Range(1, Vehicles - 1).Select(v => (level, vehicle: v))));

        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(drives, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, drive =>
        {
            string dir = Path.Combine(_root, preset + "-" + drive.level + "-" + drive.vehicle);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"values\":{\"QualityNew\":{\"int\":" + preset + "}}}");
            var run = GameProcess.Run(
                new[] { "--headless", "--standalone", "--autopilot", "--until-result", "--seconds", "200",
                        "--level", drive.level.ToString(), "--vehicle", drive.vehicle.ToString(), "--data-dir", dir },
                new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
            bool applied = run.Stdout.Contains("Done SettingTo" + name + "Quality");
            bool completed = run.Stdout.Contains("level result: completed");
            if (run.ExitCode != 0 || !applied || !completed)
                failures.Add("level " + (drive.level + 1) + " vehicle " + drive.vehicle + ": exit " + run.ExitCode
                             + (applied ? "" : ", preset not applied") + ", " + LastLine(run.Stdout, "level result:"));
        });
        Assert.True(failures.IsEmpty, "at preset " + preset + ":\n" + string.Join("\n", failures.OrderBy(f => f)));
    }

    static string LastLine(string text, string start)
        => text.Split('\n').LastOrDefault(l => l.Contains(start))?.Trim() ?? "no result";
}
