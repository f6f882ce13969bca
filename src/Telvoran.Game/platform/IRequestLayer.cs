namespace Telvoran.Game;

/// <summary>What a download is for: each kind has its own time-out and size limit.</summary>
public enum DownloadKind
{
    /// <summary>A database record (the video-link records and the like).</summary>
    Record,

    /// <summary>A remote-settings template.</summary>
    RemoteTemplate,

    /// <summary>An opponent's recorded track.</summary>
    Track,

    /// <summary>A house video.</summary>
    Video,
}

/// <summary>The outcome of one download. On failure <see cref="Text"/> is empty and <see cref="Error"/> says why.</summary>
public readonly record struct DownloadResult(bool Ok, string Text, string Error)
{
    public static DownloadResult Success(string text) => new(true, text, "");

    public static DownloadResult Failure(string error) => new(false, "", error);
}

/// <summary>
/// The one way the game downloads anything: http(s) addresses and <c>content:PATH</c> addresses served from
/// the shipped content folder. Every other address is refused.
/// </summary>
public interface IRequestLayer
{
    /// <summary>
    /// Starts a download. <paramref name="onDone"/> is called exactly once, on the main thread, at the point of
    /// the frame where completions run (never from inside this call, except for an address refused outright).
    /// </summary>
    void GetText(string address, DownloadKind kind, Action<DownloadResult> onDone);

    /// <summary>
    /// Stores <paramref name="body"/> (JSON) at an http(s) address with PUT; <paramref name="onDone"/> gets the
    /// server's answer, on the main thread, like <see cref="GetText"/>. Layers that only read refuse it.
    /// </summary>
    void PutText(string address, string body, DownloadKind kind, Action<DownloadResult> onDone) =>
        onDone(DownloadResult.Failure("this request layer does not write"));
}

/// <summary>
/// Where the game finds its request layer. The host sets it at start-up; until then, and in tests that set
/// none, every download is refused.
/// </summary>
public static class Requests
{
    public static IRequestLayer Layer { get; private set; } = NoRequests.Instance;

    public static void Use(IRequestLayer? layer) => Layer = layer ?? NoRequests.Instance;

    public static void Reset() => Use(null);

    sealed class NoRequests : IRequestLayer
    {
        public static readonly NoRequests Instance = new();

        public void GetText(string address, DownloadKind kind, Action<DownloadResult> onDone) =>
            onDone(DownloadResult.Failure("no request layer is set up"));
    }
}
