using System.Diagnostics;

namespace Telvoran.Game;

/// <summary>
/// Every clip the game plays, made by our own synthesizer: mono, 22050 Hz, the same samples on
/// every run. Music sits well below the effects. Scenes take clips by name from
/// <see cref="LoadOrGenerate"/>, which makes them once and keeps them as WAV files.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>Bump when any recipe changes, so old caches are left behind instead of played.</summary>
    public const string CacheVersion = "v1";

    const float MusicPeak = 0.4f;
    const float EffectPeak = 0.89f;
    const float EnginePeak = 0.75f;

    sealed record Recipe(string Name, Func<SoundBuffer> Make, float Peak);

    static readonly Recipe[] Recipes =
    [
        new("bg", () => Sequencer.Render(MusicTracks.Bg), MusicPeak),
        new("bg1", () => Sequencer.Render(MusicTracks.Bg1), MusicPeak),
        new("bg2", () => Sequencer.Render(MusicTracks.Bg2), MusicPeak),
        new("BgMainmenu", () => Sequencer.Render(MusicTracks.Menu), MusicPeak),
        new("Horn", EffectSounds.Horn, EffectPeak),
        new("Horn2", EffectSounds.Horn2, EffectPeak),
        new("CLICK", EffectSounds.Click, EffectPeak),
        new("ButtonClick", EffectSounds.ButtonClick, EffectPeak),
        new("warningbeep", EffectSounds.WarningBeep, EffectPeak),
        new("star", EffectSounds.Star, EffectPeak),
        new("Cheer", EffectSounds.Cheer, EffectPeak),
        new("levelcomplete", EffectSounds.LevelComplete, EffectPeak),
        new("levelfail", EffectSounds.LevelFail, EffectPeak),
        new("starsound", EffectSounds.StarSound, EffectPeak),
        new("Reload", EffectSounds.Reload, EffectPeak),
        new("engineStart", VehicleSounds.EngineStart, EnginePeak),
        new("IdleRPM", VehicleSounds.IdleRpm, EnginePeak),
        new("highRPM", VehicleSounds.HighRpm, EnginePeak),
        new("gearing", VehicleSounds.Gearing, EffectPeak),
        new("skid", VehicleSounds.Skid, EnginePeak),
    ];

    static readonly Dictionary<string, Recipe> ByName = Recipes.ToDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    /// <summary>The clips made to loop without a seam: the music and the two engine loops.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = ["bg", "bg1", "bg2", "BgMainmenu", "IdleRPM", "highRPM"];

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>Makes one clip. The samples are already rounded to 16 bits, so a clip made now and
    /// one read back from the cache are the same.</summary>
    public static AudioClip Generate(string name)
    {
        if (!ByName.TryGetValue(name, out var recipe)) throw new ArgumentException("no sound named \"" + name + "\"", nameof(name));
        var buffer = recipe.Make();
        buffer.Normalize(recipe.Peak);
        RoundTo16Bits(buffer.Data);
        return new AudioClip(name, buffer.Data, 1, SampleRate);
    }

    /// <summary>The 16-bit value a WAV file holds for a sample (the rounding <see cref="Wav"/> writes with).</summary>
    internal static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    static void RoundTo16Bits(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = ToPcm16(samples[i]) / (float)short.MaxValue;
    }

    /// <summary>Makes every clip, in parallel.</summary>
    public static IReadOnlyDictionary<string, AudioClip> GenerateAll() => ToDictionary(GenerateMany(Names));

    /// <summary>
    /// The whole bank, read from <paramref name="cacheFolder"/>/<see cref="CacheVersion"/>/ when the
    /// files there are whole, otherwise made and written there. A damaged file costs one log line
    /// and is made again; a folder that cannot be written leaves the sounds in memory only.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> LoadOrGenerate(string cacheFolder)
        => SoundCache.LoadOrGenerate(Path.Combine(cacheFolder, CacheVersion));

    internal static AudioClip[] GenerateMany(IReadOnlyList<string> names)
    {
        var clips = new AudioClip[names.Count];
        Parallel.For(0, names.Count, i => clips[i] = Generate(names[i]));
        return clips;
    }

    internal static Dictionary<string, AudioClip> ToDictionary(IEnumerable<AudioClip> clips)
    {
        var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in clips) map[clip.name] = clip;
        return map;
    }
}

/// <summary>
/// The WAV cache: one file per clip and an index holding each clip's length and checksum, so a
/// truncated or scribbled file is caught and made again.
/// </summary>
static class SoundCache
{
    const string IndexFile = "index.txt";
    const string IndexHeader = "telvoran sound cache " + SoundBank.CacheVersion;

    public static IReadOnlyDictionary<string, AudioClip> LoadOrGenerate(string dir)
    {
        var watch = Stopwatch.StartNew();
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var missing = new List<string>();
        string indexPath = Path.Combine(dir, IndexFile);
        var index = ReadIndex(indexPath, out string? indexProblem);
        if (index == null)
        {
            if (indexProblem != null)
                GameLog.Warning("sound cache: " + indexPath + " is damaged (" + indexProblem + "), regenerating every clip");
            missing.AddRange(SoundBank.Names);
        }
        else
        {
            foreach (string name in SoundBank.Names)
            {
                string path = ClipPath(dir, name);
                AudioClip? clip = null;
                string? problem = index.TryGetValue(name, out var entry)
                    ? TryLoad(path, name, entry, out clip)
                    : path + " is not in the index";
                if (problem == null) clips[name] = clip!;
                else
                {
                    GameLog.Warning("sound cache: " + problem + "; regenerating it");
                    missing.Add(name);
                }
            }
        }
        if (missing.Count == 0) return clips;

        var made = SoundBank.GenerateMany(missing);
        foreach (var clip in made) clips[clip.name] = clip;
        bool written = Write(dir, made, clips, index);
        if (written && index == null && indexProblem == null)
            GameLog.Info("sound bank: generated " + made.Length + " clips in " + watch.ElapsedMilliseconds + " ms, cached in " + dir);
        // Once on disk, a made clip is held as one read from the cache is: its samples come back when played.
        if (written)
            foreach (var clip in made)
            {
                var entry = new IndexEntry(clip.Samples.Length, Checksum(clip.Samples));
                string name = clip.name, path = ClipPath(dir, name); // not the made clip: its samples are let go
                clips[name] = new AudioClip(name, clip.samples, 1, SoundBank.SampleRate, () => ReadChecked(path, name, entry));
            }
        return clips;
    }

    static string ClipPath(string dir, string name) => Path.Combine(dir, name + ".wav");

    /// <summary>
    /// Null when the file holds the clip whole, otherwise what is wrong with it. The file is checked through
    /// now, but its samples are read only when the clip is first played: most clips of a run never are.
    /// </summary>
    static string? TryLoad(string path, string name, IndexEntry entry, out AudioClip? clip)
    {
        clip = null;
        int channels, frequency, samples;
        ulong checksum = ChecksumStart;
        try
        {
            if (!File.Exists(path)) return path + " is missing";
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            (channels, frequency, samples) = Wav.Scan(file, path, block => checksum = ChecksumOf(block, checksum));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        if (channels != 1 || frequency != SoundBank.SampleRate)
            return path + " holds " + channels + " channels at " + frequency + " Hz";
        if (samples != entry.Samples)
            return path + " has " + samples + " samples instead of " + entry.Samples;
        if (checksum != entry.Checksum) return path + " fails its checksum";
        clip = new AudioClip(name, samples, 1, SoundBank.SampleRate, () => ReadChecked(path, name, entry));
        return null;
    }

    /// <summary>A checked clip's samples; a file changed since it was checked costs a log line and is made again.</summary>
    static float[] ReadChecked(string path, string name, IndexEntry entry)
    {
        string problem;
        try
        {
            var read = Wav.Load(path, name);
            if (read.channels == 1 && read.Samples.Length == entry.Samples && Checksum(read.Samples) == entry.Checksum) return read.Samples;
            problem = path + " has changed since it was checked";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        GameLog.Warning("sound cache: " + problem + "; making the clip again");
        return SoundBank.Generate(name).Samples;
    }

    static bool Write(string dir, AudioClip[] made, Dictionary<string, AudioClip> all, Dictionary<string, IndexEntry>? known)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var clip in made) Wav.Save(ClipPath(dir, clip.name), clip);
            WriteIndex(Path.Combine(dir, IndexFile), all, known);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning("sound cache: cannot write " + dir + " (" + e.Message + "), keeping the sounds in memory only");
            return false;
        }
    }

    readonly record struct IndexEntry(int Samples, ulong Checksum);

    /// <summary>Null with no problem when there is no index yet; null with a problem when it is damaged.</summary>
    static Dictionary<string, IndexEntry>? ReadIndex(string path, out string? problem)
    {
        problem = null;
        string[] lines;
        try
        {
            if (!File.Exists(path)) return null;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        if (lines.Length == 0 || lines[0] != IndexHeader)
        {
            problem = "unexpected header";
            return null;
        }
        var index = new Dictionary<string, IndexEntry>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            string[] parts = lines[i].Split('\t');
            if (parts.Length != 3
                || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out int samples)
                || !ulong.TryParse(parts[2], System.Globalization.NumberStyles.AllowHexSpecifier, null, out ulong checksum))
            {
                problem = "line " + (i + 1) + " unreadable";
                return null;
            }
            index[parts[0]] = new IndexEntry(samples, checksum);
        }
        return index;
    }

    static void WriteIndex(string path, Dictionary<string, AudioClip> clips, Dictionary<string, IndexEntry>? known)
    {
        var text = new System.Text.StringBuilder(IndexHeader).Append('\n');
        foreach (string name in SoundBank.Names)
        {
            if (!clips.TryGetValue(name, out var clip)) continue;
            // A clip read from the cache was checked against its entry; its samples need not be read for it.
            var entry = !clip.IsLoaded && known != null && known.TryGetValue(name, out var k) ? k : new IndexEntry(clip.Samples.Length, Checksum(clip.Samples));
            text.Append(name).Append('\t').Append(entry.Samples).Append('\t').Append(entry.Checksum.ToString("x16")).Append('\n');
        }
        string temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, path, overwrite: true);
    }

    // FNV-1a over the 16-bit samples as stored: cheap, and any flipped byte changes it.
    const ulong ChecksumStart = 14695981039346656037UL;

    static ulong Checksum(float[] samples)
    {
        ulong h = ChecksumStart;
        foreach (float v in samples) h = ChecksumStep(h, SoundBank.ToPcm16(v));
        return h;
    }

    // The same over samples as a file stores them; -32768 reads back as -1, which is stored as -32767.
    static ulong ChecksumOf(ReadOnlySpan<short> stored, ulong h)
    {
        foreach (short s in stored) h = ChecksumStep(h, s == short.MinValue ? (short)-short.MaxValue : s);
        return h;
    }

    static ulong ChecksumStep(ulong h, short s)
    {
        h = (h ^ (byte)s) * 1099511628211UL;
        return (h ^ (byte)(s >> 8)) * 1099511628211UL;
    }
}
