/*
 * Turns the advert state into drawing calls and changes none of it, so a paint may be repeated or
 * skipped without affecting the adverts. Paint reads the simulation's banner and overlay, then
 * hands them to two private painters that take colours, text and sizes from AdOverlayLook. Later
 * calls land on top of earlier ones, so the call order is the stacking order. The overlay's
 * rectangles come from AdOverlayLayout.For, which AdOverlay.ClickAt also uses, so both must be
 * given the same screen size.
 */
using System.Numerics;

namespace Telvoran.Platform;

/// <summary>The few drawing primitives the advert overlay and banner need; the window backend supplies them.</summary>
public interface IAdCanvas
{
    void FillRect(Rect rect, Color color);

    /// <summary><paramref name="roundness"/> is 0 (square) to 1 (fully rounded ends), as a share of the shorter side.</summary>
    void FillRoundedRect(Rect rect, float roundness, Color color);

    void FillCircle(Vector2 centre, float radius, Color color);

    void Text(string text, Rect area, int fontSize, Color color, TextAnchor alignment);
}

/// <summary>
/// Draws the advert layer over the game's last frame: the banner while it is displayed, then the
/// full-screen advert while one is up. Call it after the game's own drawing, every window frame.
/// </summary>
public static class AdPainter
{
    public static void Paint(AdSimulation ads, IAdCanvas canvas, float screenWidth, float screenHeight)
    {
        if (ads.Banner.IsVisible) PaintBanner(ads.Banner, canvas, screenWidth, screenHeight);
        if (ads.Overlay.IsShowing) PaintOverlay(ads.Overlay, canvas, screenWidth, screenHeight);
    }

    static void PaintBanner(AdBanner banner, IAdCanvas canvas, float w, float h)
    {
        var r = banner.RectFor(w, h);
        var creative = banner.Creative;
        canvas.FillRect(r, AdOverlayLook.BannerBackground);
        // Repaints the left 6 pixels of the strip in the brand colour; the texts start at 14,
        // clear of it.
        canvas.FillRect(r with { width = 6f }, creative.Brand);
        // On a strip 320 wide starting at x 0, the badge spans 290 to 316, and the title below
        // ends at 284, so the two do not meet. The tagline runs on to 314 but starts 27 down,
        // under the badge's lower edge at 20.
        var badge = new Rect(r.xMax - 30f, r.y + 4f, 26f, 16f);
        canvas.FillRoundedRect(badge, 0.5f, AdOverlayLook.BannerBadge);
        canvas.Text(AdOverlayLook.BannerBadgeText, badge, AdOverlayLook.BannerTaglineFontSize, AdOverlayLook.BannerTitle, TextAnchor.MiddleCenter);
        canvas.Text(creative.Title, new Rect(r.x + 14f, r.y + 5f, r.width - 50f, 22f), AdOverlayLook.BannerTitleFontSize, AdOverlayLook.BannerTitle, TextAnchor.MiddleLeft);
        canvas.Text(creative.Tagline, new Rect(r.x + 14f, r.y + 27f, r.width - 20f, 18f), AdOverlayLook.BannerTaglineFontSize, AdOverlayLook.BannerTagline, TextAnchor.MiddleLeft);
    }

    static void PaintOverlay(AdOverlay overlay, IAdCanvas canvas, float w, float h)
    {
        var layout = AdOverlayLayout.For(w, h);
        var accent = AdOverlayLook.Accent(overlay.NetworkName);
        var creative = overlay.Creative;

        canvas.FillRect(layout.Screen, AdOverlayLook.Backdrop);
        // The shadow goes first, shifted right and down, so that the card covers all but its
        // offset edge.
        canvas.FillRoundedRect(layout.Card with { x = layout.Card.x + 6f, y = layout.Card.y + 8f }, AdOverlayLook.CardCornerRoundness, AdOverlayLook.CardShadow);
        canvas.FillRoundedRect(layout.Card, AdOverlayLook.CardCornerRoundness, AdOverlayLook.Card);
        canvas.FillRect(layout.BrandBand, creative.Brand);
        canvas.Text(creative.Title, layout.BrandBand, AdOverlayLook.TitleFontSize, AdOverlayLook.TitleColor, TextAnchor.MiddleCenter);
        canvas.Text(overlay.HeaderText, layout.Header, AdOverlayLook.HeaderFontSize, AdOverlayLook.HeaderColor, TextAnchor.MiddleLeft);

        var close = layout.CloseButton;
        canvas.FillCircle(close.center, close.width / 2f, AdOverlayLook.CloseButton);
        // The text and its colour both follow CanClose: a dimmed number during the countdown, then
        // a white cross.
        canvas.Text(overlay.CloseText, close, AdOverlayLook.CloseFontSize,
            overlay.CanClose ? AdOverlayLook.CloseTextEnabled : AdOverlayLook.CloseTextDisabled, TextAnchor.MiddleCenter);

        canvas.Text(creative.Tagline, layout.Tagline, AdOverlayLook.TaglineFontSize, AdOverlayLook.TaglineColor, TextAnchor.MiddleCenter);

        canvas.FillRoundedRect(layout.LearnMoreButton, 0.5f, accent);
        canvas.Text(AdOverlayLook.LearnMoreText, layout.LearnMoreButton, AdOverlayLook.ButtonFontSize, AdOverlayLook.ButtonText, TextAnchor.MiddleCenter);

        canvas.Text(overlay.StatusText, layout.Status, AdOverlayLook.StatusFontSize, AdOverlayLook.StatusColor, TextAnchor.MiddleLeft);
        canvas.FillRoundedRect(layout.ProgressTrack, 1f, AdOverlayLook.ProgressTrack);
        // Skipped at zero so that no rounded rectangle of zero width reaches the canvas.
        if (overlay.Progress > 0f) canvas.FillRoundedRect(layout.ProgressFill(overlay.Progress), 1f, accent);
    }
}
