namespace Telvoran.Game;

/// <summary>What the device does for the game outside it: open a link in the system, put text on the clipboard.</summary>
public interface IOutsideApps
{
    /// <summary>Opens an http, https or market link; false when it could not be handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>Puts the text on the clipboard; false when there is none.</summary>
    bool CopyToClipboard(string text);
}

/// <summary>
/// The one way the game sends the player out of it. Only http, https and market links leave the game;
/// anything else (file:, javascript:, a bare path) is refused with a log line. The host installs the
/// desktop's opener; until then, and in tests, links are only logged.
/// </summary>
public static class OutsideApps
{
    public static IOutsideApps Apps { get; private set; } = Nowhere.Instance;

    public static void Use(IOutsideApps? apps) => Apps = apps ?? Nowhere.Instance;

    public static void Reset() => Use(null);

    /// <summary>Whether the link is one the game may open: an absolute http(s) address with a host, or a market link.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0;
        return uri.Scheme == "market";
    }

    public static bool OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            GameLog.Warning("link refused (only http, https and market links are opened): " + Printable(url));
            return false;
        }
        GameLog.Info("link handed to the system: " + url);
        return Apps.OpenUrl(url);
    }

    public static bool CopyToClipboard(string text) => Apps.CopyToClipboard(text);

    /// <summary>Whether the text is a package id: letters, digits, underscores and dots, at most 255 of them.</summary>
    public static bool IsPackageId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 255 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.');

    /// <summary>The text as it may go into a log line: control characters shown as '?', at most 200 characters.</summary>
    public static string Printable(string? s) => new((s ?? "").Select(c => char.IsControl(c) ? '?' : c).Take(200).ToArray());

    sealed class Nowhere : IOutsideApps
    {
        public static readonly Nowhere Instance = new();

        public bool OpenUrl(string url)
        {
            GameLog.Warning("no system opener: " + url + " not opened");
            return false;
        }

        public bool CopyToClipboard(string text)
        {
            GameLog.Warning("no clipboard: the text is not copied");
            return false;
        }
    }
}
