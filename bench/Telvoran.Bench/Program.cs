using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// Benchmarks that print figures. Run one by name (or all with no argument):
/// dotnet run -c Release --project bench/Telvoran.Bench -- [name...]
/// Each benchmark is a class implementing <see cref="IBenchmark"/>; it is found by its type.
/// </summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}

public static class Program
{
    // Every benchmark class in this project, found by type so adding one touches no shared list.
    static readonly IBenchmark[] All = typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .OrderBy(t => t.Name)
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .ToArray();

    public static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? All : All.Where(b => args.Contains(b.Name)).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine("unknown benchmark; known: " + string.Join(", ", All.Select(b => b.Name)));
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine("== " + b.Name);
            b.Run();
        }
        return 0;
    }
}

/// <summary>Small statistics over timed samples.</summary>
public static class Stats
{
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public static double Median(List<double> values) => Percentile(values, 50);
}

/// <summary>What a frame benchmark reports: median and 99th percentile of its frames, and bytes per frame.</summary>
public readonly record struct FrameFigures(double MedianMs, double P99Ms, double BytesPerFrame, int Frames)
{
    public override string ToString()
        => $"median {MedianMs:F3} ms, p99 {P99Ms:F3} ms, {BytesPerFrame:F1} B per frame over {Frames} frames";
}

/// <summary>
/// Warm-up and timing shared by the frame benchmarks. Warm-up is by wall time: the JIT tiers a method up by
/// calls and by time, so a few hundred frames are not enough and would overstate every figure.
/// </summary>
public static class FrameTiming
{
    public const double WarmSeconds = 1.5;

    /// <summary>Runs <paramref name="frame"/> for at least <paramref name="seconds"/> of wall time.</summary>
    public static void WarmUp(Action frame, double seconds = WarmSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) frame();
    }

    /// <summary>Times <paramref name="frames"/> calls of <paramref name="frame"/>.</summary>
    public static FrameFigures Measure(int frames, Action frame) => LevelFrames.Measure(frame, frames).Figures;
}
