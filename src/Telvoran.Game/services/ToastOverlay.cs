namespace Telvoran.Game;

/// <summary>
/// Where the platform's short messages appear: one <see cref="Toast"/> near the top of the screen, on a
/// canvas kept across scene loads, made the first time a message is shown.
/// </summary>
public static class ToastOverlay
{
    public const float ShowSeconds = Toast.ShowSeconds;

    static Toast? _instance;

    /// <summary>The message now shown, or empty.</summary>
    public static string CurrentText => _instance.Exists() ? _instance!.ShownText : "";

    public static void Show(string message)
    {
        if (GameEngine.Current == null) return;
        if (!_instance.Exists()) _instance = Create();
        _instance!.showToastNow(message);
    }

    static Toast Create()
    {
        var canvas = UiKit.Canvas("ToastCanvas", 900);
        GameObject.DontDestroyOnLoad(canvas);
        // Under the menus' top bar: the buttons of every screen sit in the lower half, where a toast
        // would cover them. Opaque, so the title it covers does not read through the message.
        var box = UiKit.Box(canvas.transform, "Toast", UiKit.PanelLight.WithAlpha(1f), 22f)
            .At(UiKit.Top, 700, 64, 0, -92);
        box.GetComponent<Image>()!.raycastTarget = false;
        var toast = box.AddComponent<Toast>();
        toast.toastTxt = UiKit.Label(box.transform, "toastTxt", "", 26, Color.white);
        box.SetActive(false);
        return toast;
    }

    internal static void ResetStatics() => _instance = null;
}
