/*
 * Paints the adverts onto a recorder that writes each drawing call down as text, so a test can
 * check what is drawn and in which order. One rig goes through three states: nothing displayed, a
 * banner, and a video above the banner.
 */
namespace Telvoran.Platform.Tests;

public class AdPainterTests
{
    /// <summary>
    /// Colours, font sizes and alignment are not kept, and a circle leaves no position, so tests
    /// can compare only kinds, rectangles and texts.
    /// </summary>
    sealed class Recorder : IAdCanvas
    {
        public readonly List<string> Ops = new();
        public void FillRect(Rect rect, Color color) => Ops.Add("rect " + rect);
        public void FillRoundedRect(Rect rect, float roundness, Color color) => Ops.Add("rounded " + rect);
        public void FillCircle(Vector2 centre, float radius, Color color) => Ops.Add("circle");
        public void Text(string text, Rect area, int fontSize, Color color, TextAnchor alignment) => Ops.Add("text " + text);
    }

    [Fact]
    public void The_banner_is_drawn_while_displayed_and_a_full_screen_advert_over_it()
    {
        using var rig = new AdRig().StartNetworks();
        var canvas = new Recorder();
        AdPainter.Paint(rig.Ads, canvas, 1280, 720);
        Assert.Empty(canvas.Ops);

        rig.Ads.IronSource.loadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
        rig.Run(1.1);
        rig.Ads.IronSource.displayBanner();
        AdPainter.Paint(rig.Ads, canvas, 1280, 720);
        // Centred at the bottom edge: (1280 - 320) / 2 = 480 and 720 - 50 = 670.
        Assert.Equal("rect " + new Rect(480, 670, 320, 50), canvas.Ops[0]);
        // The list was empty before this paint, so the count is the banner's own and also the
        // index at which the advert's drawing starts below.
        int bannerOps = canvas.Ops.Count;

        rig.Ads.IronSource.showRewardedVideo();
        rig.Run(2);
        canvas.Ops.Clear();
        AdPainter.Paint(rig.Ads, canvas, 1280, 720);
        Assert.Equal("rect " + new Rect(0, 0, 1280, 720), canvas.Ops[bannerOps]); // the backdrop covers the banner
        Assert.StartsWith("Reward in ", rig.Ads.Overlay.StatusText);
        Assert.Contains("text " + rig.Ads.Overlay.StatusText, canvas.Ops);
        Assert.Contains("text " + rig.Ads.Overlay.Creative.Title, canvas.Ops);
    }
}
