using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// Reading a 10,000-sample track: the game's reader beside the same document read through XDocument into the
/// same two arrays, in the same run. Median time, and bytes allocated per read beyond the two result arrays.
/// </summary>
public sealed class TrackParseBench : IBenchmark
{
    const int Samples = 10_000;
    const int Rounds = 100;

    public string Name => "track-parse";

    public void Run()
    {
        var doc = Document(Samples);
        long arrays = 2 * (Samples * 12L + 24); // two Vector3[] of Samples
        Console.WriteLine($"{Samples} samples, {doc.Length / 1024} KB of text, {Rounds} reads each, in turn, after 150 to warm up");
        var (reader, readerBytes, xdoc, xdocBytes) = Interleaved(() => TrackReader.Read(doc, out _, out _, out _), () => ViaXDocument(doc));
        Console.WriteLine($"  TrackReader: median {reader:F2} ms, {readerBytes} B per read ({readerBytes - arrays} B beyond the two arrays)");
        Console.WriteLine($"  XDocument:   median {xdoc:F2} ms, {xdocBytes} B per read ({xdocBytes - arrays} B beyond the two arrays)");
        Console.WriteLine($"  TrackReader takes {reader / xdoc:F2} of XDocument's time");
        // The floor: the same XmlReader passing over the text and doing nothing with it.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreWhitespace = true };
        var (bare, _) = Measure(() =>
        {
            using var r = XmlReader.Create(new StringReader(doc), settings);
            while (r.Read()) { }
        });
        Console.WriteLine($"  a bare XmlReader pass over the text: median {bare:F2} ms");
    }

    /// <summary>Both readers in turn, round by round, so a busy machine slows both alike; each read starts after a collection.</summary>
    static (double, long, double, long) Interleaved(Action a, Action b)
    {
        for (int i = 0; i < 150; i++) { a(); b(); }
        var timesA = new List<double>(Rounds);
        var timesB = new List<double>(Rounds);
        long bytesA = long.MaxValue, bytesB = long.MaxValue;
        for (int i = 0; i < Rounds; i++)
        {
            bytesA = Math.Min(bytesA, Once(a, timesA));
            bytesB = Math.Min(bytesB, Once(b, timesB));
        }
        return (Stats.Median(timesA), bytesA, Stats.Median(timesB), bytesB);
    }

    static long Once(Action read, List<double> times)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        read();
        times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        return GC.GetAllocatedBytesForCurrentThread() - a;
    }

    static (double MedianMs, long Bytes) Measure(Action read)
    {
        // Enough reads for the JIT to settle on its optimised code.
        for (int i = 0; i < 150; i++) read();
        var times = new List<double>(Rounds);
        long bytes = long.MaxValue;
        for (int i = 0; i < Rounds; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            read();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - a);
        }
        return (Stats.Median(times), bytes);
    }

    /// <summary>The same document the obvious way: a tree, then a split and parse per sample.</summary>
    static (Vector3[], Vector3[]) ViaXDocument(string doc)
    {
        var root = XDocument.Parse(doc).Root!;
        return (Read(root.Element("AllPOS")!), Read(root.Element("AllROT")!));

        static Vector3[] Read(XElement list) => list.Elements().Select(e =>
        {
            var f = e.Value.Split(',');
            return new Vector3(float.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[1], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture));
        }).ToArray();
    }

    /// <summary>A track as the recorder writes it: one sample a line, millimetres and hundredths of a degree.</summary>
    static string Document(int samples)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<allparent>\n<AllPOS>\n");
        for (int i = 0; i < samples; i++)
            sb.Append(CultureInfo.InvariantCulture, $"<p>{-2.756 + i * 0.0003:0.###},{35.5 + MathF.Sin(i * 0.01f) * 4:0.###},{8 + i * 0.55:0.###}</p>\n");
        sb.Append("</AllPOS>\n<AllROT>\n");
        for (int i = 0; i < samples; i++)
            sb.Append(CultureInfo.InvariantCulture, $"<r>{(i * 0.013) % 360:0.##},{(i * 0.07) % 360:0.##},{(i * 0.002) % 360:0.##}</r>\n");
        return sb.Append("</AllROT>\n</allparent>\n").ToString();
    }
}
