namespace Telvoran.Game;

/// <summary>The bridge to the platform's web view and toasts; toasts show in the game itself.</summary>
public partial class WebViewController : Component
{
    public static WebViewController? instance;

    protected override void Awake() => instance = this;

    /// <summary>Shows a short message to the player.</summary>
    public static void ShowToastMsg(string text)
    {
        GameLog.Info("Toast: " + text);
        ToastOverlay.Show(text);
    }

    internal static void ResetStatics() => instance = null;
}
