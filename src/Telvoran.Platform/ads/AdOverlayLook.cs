namespace Telvoran.Platform;

/// <summary>A made-up advertiser the simulated networks show: name, slogan and brand colour.</summary>
public sealed record AdCreative(string Title, string Tagline, Color Brand)
{
    public static readonly AdCreative None = new("", "", Color.clear);

    // Fictional advertisers, shown in turn so a session does not see the same one twice running.
    static readonly AdCreative[] Catalogue =
    {
        new("Harbour Lights", "A cosy puzzle game about lighthouse keepers", Color.FromHex(0xF2B134)),
        new("Copperline Coffee", "Roasted slow. Poured fast.", Color.FromHex(0xC8733B)),
        new("Skyrail Tycoon", "Build the railway above the clouds", Color.FromHex(0x4FA3E0)),
        new("Nimbus Weather", "Know the rain before it knows you", Color.FromHex(0x7B8CDE)),
        new("Pebble & Pine", "Camping gear that lasts a lifetime", Color.FromHex(0x5BAA6A)),
        new("Orbit Snacks", "Crunch that is out of this world", Color.FromHex(0xE2557A)),
    };

    internal static AdCreative Pick(int index) => Catalogue[(int)((uint)index % (uint)Catalogue.Length)];
}

/// <summary>
/// How the advert overlay and the banner look, in simple primitives a backend can draw: filled and rounded
/// rectangles, a circle and text. Sizes are in screen pixels; text sizes are font heights.
/// </summary>
public static class AdOverlayLook
{
    /// <summary>Full-screen backdrop over the frozen game frame.</summary>
    public static readonly Color Backdrop = Color.FromHex(0x0E1424, 0.94f);

    /// <summary>The centred card that carries the advert.</summary>
    public static readonly Color Card = Color.FromHex(0x1B2540);
    public static readonly Color CardShadow = Color.FromHex(0x000000, 0.35f);

    public static readonly Color TitleColor = Color.white;
    public static readonly Color TaglineColor = Color.FromHex(0xB8C2DC);
    public static readonly Color HeaderColor = Color.FromHex(0x8E9BBF);

    /// <summary>Each network's accent: the header badge, the progress fill and the learn-more button.</summary>
    public static readonly Color IronSourceAccent = Color.FromHex(0xF26B3A);
    public static readonly Color VireoAccent = Color.FromHex(0x21B892);

    public static readonly Color CloseButton = Color.FromHex(0x2B3656);
    public static readonly Color CloseTextEnabled = Color.white;
    public static readonly Color CloseTextDisabled = Color.FromHex(0x6F7A99);

    public static readonly Color ProgressTrack = Color.FromHex(0x2B3656);
    public static readonly Color StatusColor = Color.FromHex(0xDCE3F5);
    public static readonly Color ButtonText = Color.FromHex(0x101522);

    public const int HeaderFontSize = 18;
    public const int TitleFontSize = 48;
    public const int TaglineFontSize = 24;
    public const int StatusFontSize = 20;
    public const int CloseFontSize = 24;
    public const int ButtonFontSize = 24;
    public const float CardCornerRoundness = 0.08f;

    public const string LearnMoreText = "Learn more";
    public const string CloseGlyph = "X";
    public const string RewardEarnedText = "Reward earned! You can close the video";
    public const string FinishedText = "Thanks for watching";

    // Banner strip.
    public static readonly Color BannerBackground = Color.FromHex(0xF5F7FC);
    public static readonly Color BannerTitle = Color.FromHex(0x1B2540);
    public static readonly Color BannerTagline = Color.FromHex(0x55607D);
    public static readonly Color BannerBadge = Color.FromHex(0xF2B134);
    public const string BannerBadgeText = "Ad";
    public const int BannerTitleFontSize = 16;
    public const int BannerTaglineFontSize = 11;

    public static Color Accent(string networkName) => networkName == SimulatedVireo.Name ? VireoAccent : IronSourceAccent;

    static readonly string[] Numbers = new string[601];
    static readonly string[] InterstitialLeft = new string[601];
    static readonly string[] RewardLeft = new string[601];

    /// <summary>A whole number as text, from a table filled as numbers are first needed.</summary>
    public static string Number(int n)
    {
        if ((uint)n >= (uint)Numbers.Length) return n.ToString();
        return Numbers[n] ??= n.ToString();
    }

    internal static string SecondsLeftText(AdKind kind, int seconds)
    {
        if ((uint)seconds >= (uint)Numbers.Length) return Format(kind, seconds);
        var table = kind == AdKind.RewardedVideo ? RewardLeft : InterstitialLeft;
        return table[seconds] ??= Format(kind, seconds);
    }

    static string Format(AdKind kind, int seconds)
        => kind == AdKind.RewardedVideo ? "Reward in " + seconds + " s  (closing now forfeits it)" : "Ad ends in " + seconds + " s";
}

/// <summary>Where the overlay's parts sit on a screen of a given size; drawing and click tests share it.</summary>
public readonly record struct AdOverlayLayout(
    Rect Screen, Rect Card, Rect Header, Rect BrandBand, Rect Tagline,
    Rect CloseButton, Rect LearnMoreButton, Rect ProgressTrack, Rect Status)
{
    public static AdOverlayLayout For(float width, float height)
    {
        float cardW = MathF.Min(width * 0.8f, 960f);
        float cardH = MathF.Min(height * 0.8f, 600f);
        var card = new Rect((width - cardW) / 2f, (height - cardH) / 2f, cardW, cardH);
        float pad = MathF.Max(16f, cardW * 0.04f);
        float inner = cardW - 2f * pad;
        float close = 48f;
        return new AdOverlayLayout(
            Screen: new Rect(0, 0, width, height),
            Card: card,
            Header: new Rect(card.x + pad, card.y + pad, inner - close - 8f, 24f),
            BrandBand: new Rect(card.x, card.y + pad + 40f, cardW, cardH * 0.30f),
            Tagline: new Rect(card.x + pad, card.y + pad + 40f + cardH * 0.30f + 24f, inner, 40f),
            CloseButton: new Rect(card.xMax - pad - close, card.y + pad - 8f, close, close),
            LearnMoreButton: new Rect(card.x + (cardW - 220f) / 2f, card.yMax - pad - 56f - 40f, 220f, 52f),
            ProgressTrack: new Rect(card.x + pad, card.yMax - pad - 10f, inner, 10f),
            Status: new Rect(card.x + pad, card.yMax - pad - 40f, inner, 24f));
    }

    /// <summary>The filled part of the progress track.</summary>
    public Rect ProgressFill(float progress)
        => ProgressTrack with { width = ProgressTrack.width * Math.Clamp(progress, 0f, 1f) };
}
