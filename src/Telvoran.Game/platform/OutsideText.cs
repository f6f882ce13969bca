namespace Telvoran.Game;

/// <summary>Checks and log forms for text that comes from outside the game: addresses, links, remote values.</summary>
public static class OutsideText
{
    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsHttp(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>The text as it may stand in a log line: control characters replaced, cut after 200 characters.</summary>
    public static string Shown(string text)
    {
        var cut = text.Length > 200 ? text[..200] + "…" : text;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
