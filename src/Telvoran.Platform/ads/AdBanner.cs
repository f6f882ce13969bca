using Telvoran.Game;

namespace Telvoran.Platform;

/// <summary>
/// The ironSource banner: a strip of its loaded size, centred at the top or bottom of the screen, drawn
/// over the game while it is displayed (and under a full-screen advert).
/// </summary>
public sealed class AdBanner
{
    public bool IsLoaded { get; internal set; }
    public bool IsDisplayed { get; internal set; }
    public bool IsVisible => IsLoaded && IsDisplayed;
    public IronSourceBannerSize Size { get; internal set; } = IronSourceBannerSize.Banner;
    public IronSourceBannerPosition Position { get; internal set; } = IronSourceBannerPosition.Bottom;
    public AdCreative Creative { get; internal set; } = AdCreative.None;

    /// <summary>The strip's place on a <paramref name="screenWidth"/> by <paramref name="screenHeight"/> screen.</summary>
    public Rect RectFor(float screenWidth, float screenHeight)
    {
        float y = Position == IronSourceBannerPosition.Top ? 0f : screenHeight - Size.Height;
        return new Rect((screenWidth - Size.Width) / 2f, y, Size.Width, Size.Height);
    }
}
