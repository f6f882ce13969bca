namespace Telvoran.Game;

/// <summary>The advert mediation of the start-up scene; absent until the advert system is built.</summary>
public partial class AdController : Component
{
    public static AdController? instance;

    protected override void Awake() => instance = this;

    /// <summary>Shows the banner, loading it first if none is loaded.</summary>
    public virtual void showBannerAnyway() { }

    /// <summary>The ironSource hide-banner call that screens make when they close.</summary>
    public static void HideIronSourceBanner()
    {
        if (instance.Exists()) instance!.HideBanner();
    }

    protected virtual void HideBanner() { }

    internal static void ResetStatics() => instance = null;
}
