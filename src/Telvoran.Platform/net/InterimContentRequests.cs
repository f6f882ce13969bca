using Telvoran.Game;

namespace Telvoran.Platform;

/// <summary>
/// A stop-gap request layer until the online services bring the real one: it serves only <c>content:PATH</c>
/// addresses, PATH relative to the shipped content folder and never leaving it, and refuses everything else.
/// Files are read at once; each answer is delivered at the engine's frame update, never inside the call.
/// </summary>
public sealed class InterimContentRequests : EngineSystem, IRequestLayer
{
    const string Scheme = "content:";

    // Far above any shipped track; ends a wrong file before it is read into memory.
    public const long MaxTrackBytes = 8 * 1024 * 1024;
    const long MaxOtherBytes = 64 * 1024 * 1024;

    readonly string _root;
    readonly Queue<(Action<DownloadResult> Done, DownloadResult Result)> _answers = new();

    public InterimContentRequests(string contentFolder) => _root = Path.GetFullPath(contentFolder);

    /// <summary>
    /// Makes the layer the game's request layer for this engine, and, until the services create theirs,
    /// the online-services manager of the start-up scene, which starts the menu's track downloads.
    /// </summary>
    public static void Install(GameEngine engine, string contentFolder)
    {
        Requests.Use(engine.AddSystem(new InterimContentRequests(contentFolder)));
        StartupScene.Building += () => new GameObject("InterimServices").AddComponent<InterimServicesManager>();
    }

    public void GetText(string address, DownloadKind kind, Action<DownloadResult> onDone)
    {
        var file = FileFor(address);
        if (file == null)
        {
            onDone(DownloadResult.Failure("refused: only content: addresses inside the content folder are served"));
            return;
        }
        _answers.Enqueue((onDone, Load(file, kind == DownloadKind.Track ? MaxTrackBytes : MaxOtherBytes)));
    }

    string? FileFor(string address)
    {
        if (!address.StartsWith(Scheme, StringComparison.Ordinal)) return null;
        var relative = address[Scheme.Length..];
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0')) return null;
        if (relative.Split('/').Any(part => part is ".." or "." or "")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    static DownloadResult Load(string file, long limit)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return DownloadResult.Failure("404: no file " + info.Name);
            if (info.Length > limit) return DownloadResult.Failure(info.Name + " is " + info.Length + " bytes, over the limit of " + limit);
            return DownloadResult.Success(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DownloadResult.Failure(e.Message);
        }
    }

    protected override void FrameUpdate()
    {
        // Answers queued by an answer wait for the next frame, as a real download would.
        for (int n = _answers.Count; n > 0; n--)
        {
            var (done, result) = _answers.Dequeue();
            done(result);
        }
    }
}

/// <summary>Adds the online-services manager to its kept object unless the services made one already.</summary>
sealed class InterimServicesManager : Component
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        if (!Firebase_Manager_qx.mee.Exists()) gameObject.AddComponent<Firebase_Manager_qx>();
    }
}
