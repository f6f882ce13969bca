namespace Telvoran.Engine;

/// <summary>Turns a video address into a stream of pictures of a fixed size; the host installs a real one.</summary>
public interface IVideoDecoder
{
    /// <summary>Starts decoding <paramref name="url"/> into pictures of <paramref name="width"/> by <paramref name="height"/>; never throws.</summary>
    IVideoStream Open(string url, int width, int height, bool loop);
}

/// <summary>
/// One video being decoded off the main thread. The decoder keeps at most one picture waiting, so a paused
/// player that takes none also keeps the decoder still.
/// </summary>
public interface IVideoStream : IDisposable
{
    /// <summary>Pictures a second of video time.</summary>
    double FrameRate { get; }

    /// <summary>Why decoding stopped, or null while it runs (or ended as it should). Set once, from any thread.</summary>
    string? Error { get; }

    /// <summary>Copies the waiting picture (RGBA, top row first) into <paramref name="into"/>; false when none waits.</summary>
    bool TryTakeFrame(Span<Color32> into);
}

/// <summary>Where video players find their decoder. Until the host installs one, every video fails to open.</summary>
public static class VideoDecoding
{
    public static IVideoDecoder Decoder { get; private set; } = NoDecoder.Instance;

    public static void Use(IVideoDecoder? decoder) => Decoder = decoder ?? NoDecoder.Instance;

    public static void Reset() => Use(null);

    sealed class NoDecoder : IVideoDecoder
    {
        public static readonly NoDecoder Instance = new();

        public IVideoStream Open(string url, int width, int height, bool loop) => new FailedVideoStream("no video decoder is installed");
    }
}

/// <summary>A stream that could not start: it only carries the reason.</summary>
public sealed class FailedVideoStream(string error) : IVideoStream
{
    public double FrameRate => 25;
    public string? Error { get; } = error;
    public bool TryTakeFrame(Span<Color32> into) => false;
    public void Dispose() { }
}
