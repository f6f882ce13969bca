namespace Telvoran.Game;

/// <summary>
/// The studio's pages on the four networks and the support chat, from the settings; the host installs them
/// at start. Nothing here is built into the logic: an empty or bad link is refused where it is opened.
/// </summary>
public sealed record SocialLinks
{
    public string FacebookPage { get; init; } = "";
    public string InstagramProfile { get; init; } = "";
    public string TwitterProfile { get; init; } = "";
    public string YoutubeChannel { get; init; } = "";

    /// <summary>The click-to-chat address that a phone number follows ("https://wa.me/").</summary>
    public string WhatsAppChat { get; init; } = "";

    /// <summary>The support team's phone number in international form, digits only.</summary>
    public string SupportNumber { get; init; } = "";

    public static SocialLinks Current { get; private set; } = new();

    public static void Use(SocialLinks? links) => Current = links ?? new();

    internal static void ResetStatics() => Use(null);
}
