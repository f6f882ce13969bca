namespace Telvoran.Engine;

public enum VideoSource { VideoClip, Url }

/// <summary>
/// Plays a video into <see cref="texture"/>: prepared once the first picture has arrived, then paced by
/// unscaled time, so it also runs on a paused screen. Errors are raised on the main thread, in the
/// player's own update. Changing the address drops what was prepared.
/// </summary>
public sealed class VideoPlayer : Component
{
    string _url = "";
    IVideoStream? _stream;
    double _clock;

    public VideoSource source { get; set; } = VideoSource.Url;
    public bool isLooping { get; set; } = true;

    /// <summary>The size pictures are decoded to, whatever the file's own.</summary>
    public int width { get; set; } = 320;
    public int height { get; set; } = 180;

    public string url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            _url = value;
            Close();
        }
    }

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>The latest picture; made at the first <see cref="Prepare"/>.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Raised once per failed stream with the reason; the stream is closed by then.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Starts decoding the current address, unless a working stream of it is already open.</summary>
    public void Prepare()
    {
        if (_stream != null) return;
        if (texture == null || texture.Width != width || texture.Height != height)
            texture = new Texture2D(width, height, "video") { Repeat = false };
        isPrepared = false;
        _clock = 0;
        _stream = VideoDecoding.Decoder.Open(_url, width, height, isLooping);
    }

    public void Play()
    {
        if (_stream == null) Prepare();
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops decoding; the next <see cref="Play"/> or <see cref="Prepare"/> starts from the beginning.</summary>
    public void Stop()
    {
        isPlaying = false;
        Close();
    }

    void Close()
    {
        _stream?.Dispose();
        _stream = null;
        isPrepared = false;
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Takes the pictures that are due after <paramref name="seconds"/> more of playing time.</summary>
    public void Advance(float seconds)
    {
        var stream = _stream;
        if (stream == null || texture == null) return;
        var error = stream.Error;
        if (error != null)
        {
            isPlaying = false;
            Close();
            errorReceived?.Invoke(this, error);
            return;
        }
        if (!isPrepared)
        {
            if (!stream.TryTakeFrame(texture.Pixels)) return;
            texture.Apply();
            isPrepared = true;
            prepareCompleted?.Invoke(this);
            return;
        }
        if (!isPlaying) return;
        double frame = 1.0 / stream.FrameRate;
        _clock += seconds;
        if (_clock < frame) return;
        // A slow frame skips pictures rather than letting the video fall behind for good.
        _clock = Math.Min(_clock - frame, frame);
        if (stream.TryTakeFrame(texture.Pixels)) texture.Apply();
    }

    protected internal override void OnDestroy() => Stop();
}
