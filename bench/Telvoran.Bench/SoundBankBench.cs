/*
 * Times SoundBank by generating clips and by loading them through a cache folder. The very first
 * GenerateAll must stay first, because its figure includes JIT compilation and all later calls run
 * on code already compiled. Warm parallel, one-thread and cached passes follow, each restarting
 * the same Stopwatch, and the results are printed together at the end.
 */
using System.Diagnostics;
using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>First-start cost of the sound bank: making every clip, and reading them back from the cache.</summary>
public sealed class SoundBankBench : IBenchmark
{
    public string Name => "sounds";

    public void Run()
    {
        // Counted across the whole process, since GenerateAll spreads its work over threads that a
        // per-thread counter would miss.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        var clips = SoundBank.GenerateAll();
        double cold = watch.Elapsed.TotalMilliseconds;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        long samples = 0;
        foreach (var clip in clips.Values) samples += clip.Samples.Length;

        var warm = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            watch.Restart();
            SoundBank.GenerateAll();
            warm.Add(watch.Elapsed.TotalMilliseconds);
        }

        var single = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            watch.Restart();
            foreach (string name in SoundBank.Names) SoundBank.Generate(name);
            single.Add(watch.Elapsed.TotalMilliseconds);
        }

        // The process id keeps simultaneous runs apart. The folder is new to this run, so the
        // first load has to generate and write, and the five after it can read.
        string dir = Path.Combine(Path.GetTempPath(), "telvoran-sound-bench-" + Environment.ProcessId);
        GameLog.EchoToConsole = false;
        try
        {
            watch.Restart();
            SoundBank.LoadOrGenerate(dir);
            double fresh = watch.Elapsed.TotalMilliseconds;
            var cached = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                watch.Restart();
                SoundBank.LoadOrGenerate(dir);
                cached.Add(watch.Elapsed.TotalMilliseconds);
            }
            // A float takes 4 bytes and a MiB is 1048576, so 262,144 samples come to 1.0 MiB.
            Console.WriteLine($"clips {clips.Count}, {samples / (double)SoundBank.SampleRate:F1} s of audio, {samples * 4 / 1048576.0:F1} MiB as floats");
            Console.WriteLine($"generate all, first call (JIT included): {cold:F0} ms, {allocated / 1048576.0:F1} MiB allocated");
            Console.WriteLine($"generate all, parallel, warm: median {Stats.Median(warm):F0} ms");
            Console.WriteLine($"generate all, one thread, warm: median {Stats.Median(single):F0} ms");
            Console.WriteLine($"first start with an empty cache (generate and write): {fresh:F0} ms");
            Console.WriteLine($"later start from the cache: median {Stats.Median(cached):F0} ms");
        }
        finally
        {
            // Runs even if a load throws, so later benches get their console output back and no
            // cache folder stays behind.
            GameLog.EchoToConsole = true;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
