namespace Telvoran.Game;

/// <summary>
/// The in-game toast: a short message near the top of the screen for four seconds. It lives on a
/// canvas kept across scene loads, made the first time a toast is shown.
/// </summary>
public sealed class ToastOverlay : Component
{
    public const float ShowSeconds = 4f;

    static ToastOverlay? _instance;

    public Text? toastTxt;
    public GameObject? panel;
    public float count;

    /// <summary>The message now shown, or empty.</summary>
    public static string CurrentText => _instance.Exists() && _instance.count > 0 ? _instance.toastTxt?.text ?? "" : "";

    public static void Show(string message)
    {
        if (GameEngine.Current == null) return;
        if (!_instance.Exists()) _instance = Create();
        _instance.ShowNow(message);
    }

    static ToastOverlay Create()
    {
        var canvas = UiKit.Canvas("ToastCanvas", 900);
        GameObject.DontDestroyOnLoad(canvas);
        var toast = canvas.AddComponent<ToastOverlay>();
        // Under the menus' top bar: the buttons of every screen sit in the lower half, where a toast
        // would cover them.
        var box = UiKit.Box(canvas.transform, "Toast", UiKit.PanelLight.WithAlpha(0.97f), 22f)
            .At(UiKit.Top, 700, 64, 0, -92);
        box.GetComponent<Image>()!.raycastTarget = false;
        toast.toastTxt = UiKit.Label(box.transform, "toastTxt", "", 26, Color.white);
        toast.panel = box;
        box.SetActive(false);
        return toast;
    }

    void ShowNow(string message)
    {
        if (toastTxt != null) toastTxt.text = message;
        count = ShowSeconds;
        panel?.SetActive(true);
    }

    // Counts real time so a toast shown on a paused screen still goes away.
    protected override void Update()
    {
        if (count <= 0) return;
        count -= Time.unscaledDeltaTime;
        if (count <= 0)
        {
            count = 0;
            panel?.SetActive(false);
        }
    }

    internal static void ResetStatics() => _instance = null;
}
