using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// One write-through SetInt on a file store of about 30 keys: serialise, write the temporary file, flush it
/// to disk and rename it over the store. The temp folder follows TMPDIR, so the disk under test can be chosen.
/// </summary>
public sealed class PrefStoreBench : IBenchmark
{
    const int Keys = 30;
    const int Warmup = 200;
    const int Writes = 2000;

    public string Name => "prefstore";

    public void Run()
    {
        var dir = Directory.CreateTempSubdirectory("telvoran-prefbench-");
        try
        {
            var store = PrefStoreFile.Open(Path.Combine(dir.FullName, "prefs.json"));
            for (int i = 0; i < Keys - 2; i++) store.SetInt("Level" + i + "Stars", i % 4);
            store.SetString("PlayerName", "Bench driver");
            store.SetFloat("SoundVolume", 0.8f);

            for (int i = 0; i < Warmup; i++) store.SetInt("TotalCoins", i);

            var micros = new List<double>(Writes);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Writes; i++)
            {
                long start = Stopwatch.GetTimestamp();
                store.SetInt("TotalCoins", Warmup + i); // a new value each time, so every call writes
                micros.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            long fileBytes = new FileInfo(store.FilePath!).Length;
            Console.WriteLine($"store: {Keys} keys, {fileBytes} bytes, in {dir.FullName}");
            Console.WriteLine($"SetInt write-through over {Writes} writes: median {Stats.Median(micros):F1} us, p99 {Stats.Percentile(micros, 99):F1} us, max {micros.Max():F1} us");
            Console.WriteLine($"allocated per write: {allocated / Writes} B");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
