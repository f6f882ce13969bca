namespace Telvoran.Game;

/// <summary>
/// The bridge to the platform's web view: shows the game's toasts (in the game itself on the desktop) and
/// takes the platform's messages (open a store page, exit, the web view was hidden) on the main thread.
/// </summary>
public partial class WebViewController : Component
{
    /// <summary>The scene object the platform addresses its messages to.</summary>
    public const string ObjectName = "WebViewController";

    public static WebViewController? instance;

    public bool showWebView;
    public bool showExitView;

    // The platform's messages wait here for the next frame, as a phone delivers them.
    readonly Queue<(string Method, string Argument)> _messages = new();

    // The desktop toast needs no handing over to the platform: ToastOverlay makes itself on first use.
    protected override void Awake() => instance = this;

    protected override void Update()
    {
        while (_messages.Count > 0)
        {
            var (method, argument) = _messages.Dequeue();
            Deliver(method, argument);
        }
    }

    /// <summary>Shows a short message to the player.</summary>
    public static void ShowToastMsg(string? msg)
    {
        GameLog.Info("----------- callToShowToastMsg");
        GameLog.Info("Toast: " + msg);
        ToastOverlay.Show(msg ?? "");
    }

    /// <summary>
    /// A message from the platform to the named method, run in a later frame. Only the three messages the
    /// platform sends are answered; any other name is logged and dropped.
    /// </summary>
    public static bool Receive(string? method, string? argument)
    {
        if (!instance.Exists())
        {
            GameLog.Warning("platform message " + OutsideApps.Printable(method) + " dropped: there is no " + ObjectName);
            return false;
        }
        if (method is not (nameof(OpenLink) or nameof(ExitApp) or nameof(vireohideWebView)))
        {
            GameLog.Warning("platform message " + OutsideApps.Printable(method) + " is not one " + ObjectName + " answers: dropped");
            return false;
        }
        instance!._messages.Enqueue((method, argument ?? ""));
        return true;
    }

    void Deliver(string method, string argument)
    {
        switch (method)
        {
            case nameof(OpenLink): OpenLink(argument); break;
            case nameof(ExitApp): ExitApp(argument); break;
            case nameof(vireohideWebView): vireohideWebView(argument); break;
        }
    }

    /// <summary>Opens the store page of the package <paramref name="str"/>.</summary>
    public void OpenLink(string? str)
    {
        GameLog.Info("---------- OpenLink=" + OutsideApps.Printable(str));
        // The id comes from outside the game: only a package id may become part of the link.
        if (!OutsideApps.IsPackageId(str))
        {
            GameLog.Warning("OpenLink: " + OutsideApps.Printable(str) + " is not a package id: nothing opened");
            return;
        }
        OutsideApps.OpenUrl("market://details?id=" + str);
    }

    public void ExitApp(string? str)
    {
        GameLog.Info("----------ExitApp---");
        Application.Quit();
    }

    public void vireohideWebView(string? str)
    {
        GameLog.Info("----------vireohidewebview---");
        showWebView = false;
        showExitView = false;
    }

    internal static void ResetStatics() => instance = null;
}
