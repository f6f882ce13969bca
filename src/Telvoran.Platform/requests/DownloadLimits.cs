namespace Telvoran.Platform;

/// <summary>How long a download may take and how large it may be.</summary>
public readonly record struct DownloadLimit(TimeSpan Timeout, long MaxBytes);

/// <summary>The limit of each kind of download.</summary>
public sealed record DownloadLimits
{
    public DownloadLimit Record { get; init; } = new(TimeSpan.FromSeconds(10), 1 << 20);
    public DownloadLimit RemoteTemplate { get; init; } = new(TimeSpan.FromSeconds(10), 2 << 20);
    public DownloadLimit Track { get; init; } = new(TimeSpan.FromSeconds(30), 16 << 20);
    public DownloadLimit Video { get; init; } = new(TimeSpan.FromSeconds(120), 256 << 20);

    public DownloadLimit For(DownloadKind kind) => kind switch
    {
        DownloadKind.Record => Record,
        DownloadKind.RemoteTemplate => RemoteTemplate,
        DownloadKind.Track => Track,
        _ => Video,
    };
}
