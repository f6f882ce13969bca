using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Telvoran.Engine;

/// <summary>
/// A key-value store of ints, floats and strings, in memory or kept in one file (format in
/// <see cref="PrefStoreFormat"/>). Every change is written through at once: the whole store goes to a
/// temporary file beside the real one, is flushed to disk and renamed over it, so a crash at any moment
/// leaves either the old or the new file, never half of one.
/// </summary>
public sealed class PrefStoreFile
{
    readonly object _gate = new();
    readonly Dictionary<string, PrefValue> _values;
    readonly List<KeyValuePair<string, PrefValue>> _sorted = new();
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Utf8JsonWriter _json;
    readonly string? _tempPath;

    // The memory holds changes the file lacks because a write failed; the next change retries.
    bool _unsaved;
    bool _writeFailing;
    bool _tooLarge;
    HashSet<string>? _typeWarned;

    PrefStoreFile(string? path, bool persistent, Dictionary<string, PrefValue> values)
    {
        FilePath = path;
        IsPersistent = persistent;
        _values = values;
        _tempPath = path == null ? null : path + ".tmp";
        _json = new Utf8JsonWriter(_buffer, PrefStoreFormat.WriterOptions);
    }

    /// <summary>The store file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False in memory, and when the file could not be read and must not be overwritten.</summary>
    public bool IsPersistent { get; }

    /// <summary>True while this run's changes cannot reach the file (a full disk, a store grown past the
    /// size the reader accepts); the game tells the player once.</summary>
    public bool SaveFailing => _writeFailing || _tooLarge;

    /// <summary>Test hook: runs after the temporary file is on disk and before it replaces the store file.</summary>
    internal Action? BeforeReplace { get; set; }

    public static PrefStoreFile InMemory() => new(null, false, new Dictionary<string, PrefValue>(StringComparer.Ordinal));

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>; never throws for a bad file. A missing file is an
    /// empty store. A damaged one is moved aside and the store starts empty. One that cannot be read is left
    /// alone and the store runs in memory, so the stored progress is not overwritten.
    /// </summary>
    public static PrefStoreFile Open(string filePath)
    {
        string path = Path.GetFullPath(filePath);
        var empty = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error("PrefStore folder for " + path + " cannot be created (" + e.Message + "); settings and progress are kept in memory for this run only");
            return new PrefStoreFile(path, false, empty);
        }

        RemoveLeftoverTemp(path + ".tmp");

        byte[] bytes;
        try
        {
            bytes = ReadLimited(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new PrefStoreFile(path, true, empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error("PrefStore file " + path + " cannot be read (" + e.Message + "); starting from defaults, the file is left untouched and this run's changes are not saved");
            return new PrefStoreFile(path, false, empty);
        }
        catch (FormatException e)
        {
            return MoveAside(path, e.Message, empty);
        }

        try
        {
            return new PrefStoreFile(path, true, PrefStoreFormat.Parse(bytes));
        }
        catch (FormatException e)
        {
            return MoveAside(path, e.Message, empty);
        }
    }

    static byte[] ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > PrefStoreFormat.MaxFileBytes)
            throw new FormatException("larger than " + PrefStoreFormat.MaxFileBytes + " bytes");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // A temporary file left by a crash never became the store; the rename is what commits a write.
    static void RemoveLeftoverTemp(string tempPath)
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning("PrefStore leftover " + tempPath + " cannot be removed: " + e.Message);
        }
    }

    static PrefStoreFile MoveAside(string path, string reason, Dictionary<string, PrefValue> empty)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error("PrefStore file " + path + " is damaged (" + reason + ") and cannot be moved to " + aside + " (" + e.Message + "); starting from defaults, the file is left untouched and this run's changes are not saved");
            return new PrefStoreFile(path, false, empty);
        }
        GameLog.Error("PrefStore file " + path + " is damaged (" + reason + "); moved it to " + aside + " and starting from defaults");
        return new PrefStoreFile(path, true, empty);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return Typed(key, PrefKind.Int, defaultValue, out var v) ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return Typed(key, PrefKind.Float, defaultValue, out var v) ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return Typed(key, PrefKind.String, defaultValue, out var v) ? v.StringValue! : defaultValue;
    }

    // A value of another type reads as the reader's default; say so once per key, or the next write
    // silently replaces what the player had.
    bool Typed<T>(string key, PrefKind wanted, T defaultValue, out PrefValue value)
    {
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == wanted) return true;
        if ((_typeWarned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key))
            GameLog.Warning("PrefStore key \"" + key + "\" is stored as " + Name(value.Kind) + " but read as " + Name(wanted)
                            + ": the default " + defaultValue + " is used");
        return false;
    }

    static string Name(PrefKind kind) => kind switch { PrefKind.Int => "an int", PrefKind.Float => "a float", _ => "a string" };

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key) || _unsaved) Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && !_unsaved) return;
            _values.Clear();
            Save();
        }
    }

    /// <summary>Tries once more to write changes an earlier write could not (called when the store is closed).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_unsaved) Save();
        }
    }

    /// <summary>Key → value as indented JSON, keys in ordinal order; ints and floats as numbers.</summary>
    public string ExportJson()
    {
        lock (_gate)
        {
            SortValues();
            return PrefStoreFormat.Export(_sorted);
        }
    }

    void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Code that stores the same value every frame must not cost a disk write each time.
            if (!_unsaved && _values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            Save();
        }
    }

    void SortValues()
    {
        _sorted.Clear();
        foreach (var pair in _values) _sorted.Add(pair);
        _sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    void Save()
    {
        if (!IsPersistent) return;
        SortValues();
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        PrefStoreFormat.WriteFile(_json, _sorted);
        // A file the next start would refuse to read is worse than no write: keep the old file.
        if (_buffer.WrittenCount > PrefStoreFormat.MaxFileBytes)
        {
            _unsaved = true;
            if (!_tooLarge)
            {
                _tooLarge = true;
                GameLog.Error("PrefStore " + FilePath + " would grow to " + _buffer.WrittenCount + " bytes, more than the " + PrefStoreFormat.MaxFileBytes
                              + " a store may have; the file keeps its last saved values and this run's changes stay in memory");
            }
            return;
        }
        bool wasFailing = SaveFailing;
        _tooLarge = false;
        try
        {
            using (var temp = new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                temp.Write(_buffer.WrittenSpan);
                temp.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(_tempPath!, FilePath!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            TryDeleteTemp();
            if (!_writeFailing)
            {
                _writeFailing = true;
                GameLog.Error("PrefStore cannot save " + FilePath + " (" + e.Message + "); the file keeps its last saved values and the next change tries again");
            }
            return;
        }
        _unsaved = false;
        _writeFailing = false;
        if (wasFailing) GameLog.Info("PrefStore saves " + FilePath + " again");
    }

    void TryDeleteTemp()
    {
        try { File.Delete(_tempPath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
