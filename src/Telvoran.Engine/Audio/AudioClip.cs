namespace Telvoran.Engine;

/// <summary>A sound held in memory as interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    float[]? _samples;
    readonly Func<float[]>? _load;
    readonly int _frames;

    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, channels, frequency)
    {
        _samples = samples;
        _frames = samples.Length / channels;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames whose samples are read when first asked for: a scene names
    /// every clip it may play, and most of them are never played.
    /// </summary>
    public AudioClip(string name, int frames, int channels, int frequency, Func<float[]> load)
        : this(name, channels, frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        _frames = frames;
        _load = load ?? throw new ArgumentNullException(nameof(load));
    }

    AudioClip(string name, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] Samples => Volatile.Read(ref _samples) ?? LoadSamples();
    public int channels { get; }
    public int frequency { get; }
    public int samples => _frames;
    public float length => (float)samples / frequency;

    /// <summary>True once the samples are in memory.</summary>
    public bool IsLoaded => Volatile.Read(ref _samples) != null;

    float[] LoadSamples()
    {
        lock (_load!)
        {
            if (_samples != null) return _samples;
            var loaded = _load();
            if (loaded.Length != _frames * channels)
                throw new InvalidDataException($"clip '{name}' loaded {loaded.Length} samples instead of {_frames * channels}");
            Volatile.Write(ref _samples, loaded);
            return loaded;
        }
    }
}
