using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml;

namespace Telvoran.TrackRecorder;

/// <summary>
/// Records the opponents' tracks: every course driven headless by the autopilot, four runs a level
/// ("aicardata" + L + "c1" to "c4"), written as track documents. The runs' vehicles, lines and paces come from
/// one seeded generator, so the same seed writes the same files. Each level runs in its own process, all at once.
///   dotnet run -c Release --project tools/Telvoran.TrackRecorder -- [--out DIR] [--seed N] [--levels 0,3,9]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine("usage: Telvoran.TrackRecorder [--out DIR] [--seed N] [--levels L,L,...]");
            return 2;
        }
        return options.Worker ? RecordLevels(options) : RecordAll(options);
    }

    /// <summary>Starts one worker process per level and reports what each recorded.</summary>
    static int RecordAll(Options options)
    {
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(options.Out);
        var workers = options.Levels.Select(level => StartWorker(level, options)).ToList();
        int failed = 0;
        foreach (var (level, process) in workers)
        {
            var output = process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Console.Write(output);
            if (process.ExitCode != 0)
            {
                failed++;
                Console.Error.WriteLine("level " + level + " failed (exit " + process.ExitCode + ") " + errors.Trim());
            }
        }
        Console.WriteLine($"{options.Levels.Count * 4 - failed * 4} tracks in {options.Out}, {clock.Elapsed.TotalSeconds:F1} s");
        return failed == 0 ? 0 : 1;
    }

    static (int, Process) StartWorker(int level, Options options)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the recorder cannot find its own program");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--worker", "--levels", level.ToString(CultureInfo.InvariantCulture), "--seed", options.Seed.ToString(CultureInfo.InvariantCulture), "--out", options.Out })
            info.ArgumentList.Add(a);
        return (level, Process.Start(info)!);
    }

    /// <summary>Records the given levels in this process.</summary>
    static int RecordLevels(Options options)
    {
        foreach (int level in options.Levels)
        {
            Directory.CreateDirectory(options.Out);
            var plan = new VariantPlan(options.Seed, level);
            double player = CourseDrive.ReferenceSeconds(level);
            var report = new StringBuilder();
            report.AppendLine($"level {level + 1}: player (vehicle 0, autopilot) finishes in {player:F1} s");
            for (int variant = 1; variant <= 4; variant++)
            {
                bool ahead = variant % 2 == 1;
                DriveResult? kept = null;
                DriveStyle? style = null;
                for (int attempt = 0; attempt < VariantPlan.Attempts && kept == null; attempt++)
                {
                    style = plan.Style(variant, attempt);
                    var run = CourseDrive.Record(level, style);
                    if (run.FinishSeconds is double t && (ahead ? t < player : t > player)) kept = run;
                    else report.AppendLine($"  c{variant} attempt {attempt + 1} ({Describe(style)}) {run.Outcome}" + (run.FinishSeconds is double s ? $" in {s:F1} s, on the wrong side of the player" : ""));
                }
                if (kept == null)
                {
                    Console.Write(report);
                    Console.Error.WriteLine($"level {level + 1} c{variant}: no run finished {(ahead ? "ahead of" : "behind")} the player");
                    return 1;
                }
                var name = "aicardata" + level.ToString(CultureInfo.InvariantCulture) + "c" + variant;
                File.WriteAllBytes(Path.Combine(options.Out, name + ".xml"), TrackDocument(kept));
                report.AppendLine($"  {name}: {Describe(style!)}, finishes in {kept.FinishSeconds:F1} s ({(ahead ? "ahead" : "behind")}), {kept.Positions.Count} samples");
            }
            Console.Write(report);
        }
        return 0;
    }

    static string Describe(DriveStyle s) =>
        $"vehicle {s.Vehicle} ({VehicleCatalog.All[s.Vehicle].SlotName}), {s.Offset:+0.0;-0.0} m, pace {s.Pace:F2}";

    /// <summary>The track document: "allparent" with one "AllPOS" and one "AllROT" sample per line.</summary>
    public static byte[] TrackDocument(DriveResult run)
    {
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "", NewLineChars = "\n", Encoding = new UTF8Encoding(false) };
        using var stream = new MemoryStream();
        using (var xml = XmlWriter.Create(stream, settings))
        {
            xml.WriteStartElement("allparent");
            WriteList(xml, "AllPOS", "p", run.Positions, "0.###");
            WriteList(xml, "AllROT", "r", run.Rotations, "0.##");
            xml.WriteEndElement();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    static void WriteList(XmlWriter xml, string list, string sample, List<Vector3> values, string format)
    {
        xml.WriteStartElement(list);
        foreach (var v in values)
            xml.WriteElementString(sample, Number(v.X, format) + "," + Number(v.Y, format) + "," + Number(v.Z, format));
        xml.WriteEndElement();
    }

    // "-0" and "0" are the same place; one spelling keeps the files stable.
    static string Number(float v, string format)
    {
        var text = v.ToString(format, CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }
}

/// <summary>
/// The seeded choice of each variant's style. Odd variants (the first car's) run ahead of the player in a
/// quicker car, even ones behind in a slower one; the pair of one entry keeps to opposite sides of the road.
/// A run that falls or lands on the wrong side of the player is tried again closer to the plain line.
/// </summary>
public sealed class VariantPlan(int seed, int level)
{
    public const int Attempts = 5;

    static readonly int[] QuickCars = { 2, 5, 7, 8 };
    static readonly int[] SteadyCars = { 0, 1, 3 };

    public DriveStyle Style(int variant, int attempt)
    {
        var rng = new Random(seed * 1000 + level * 10 + variant);
        bool ahead = variant % 2 == 1;
        int vehicle = ahead ? QuickCars[rng.Next(QuickCars.Length)] : SteadyCars[rng.Next(SteadyCars.Length)];
        float side = variant is 1 or 4 ? 1f : -1f;
        float offset = side * (2.0f + (float)rng.NextDouble());
        float pace = ahead ? 1.06f + 0.08f * (float)rng.NextDouble() : 0.82f + 0.06f * (float)rng.NextDouble();
        // Later attempts ease the line towards the middle and push the pace further from the player's.
        offset *= 1f - attempt * 0.25f;
        pace += (ahead ? 0.04f : -0.04f) * attempt;
        return new DriveStyle(vehicle, offset, pace);
    }
}

sealed class Options
{
    public bool Worker;
    public int Seed = 1313;
    public List<int> Levels = Enumerable.Range(0, LevelLoader.LevelCount).ToList();
    public string Out = DefaultOut();

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--worker": o.Worker = true; break;
                case "--out": o.Out = Path.GetFullPath(Next() ?? ""); break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) return null;
                    break;
                case "--levels":
                    var list = Next();
                    if (list == null) return null;
                    o.Levels = new List<int>();
                    foreach (var part in list.Split(','))
                    {
                        if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) || l < 0 || l >= LevelLoader.LevelCount) return null;
                        o.Levels.Add(l);
                    }
                    break;
                default: return null;
            }
        }
        return o;
    }

    /// <summary>content/tracks of the checkout the recorder runs in.</summary>
    static string DefaultOut()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Telvoran.slnx"))) return Path.Combine(dir.FullName, "content", "tracks");
        return Path.GetFullPath(Path.Combine("content", "tracks"));
    }
}
