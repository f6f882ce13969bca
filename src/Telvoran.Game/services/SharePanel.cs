namespace Telvoran.Game;

/// <summary>
/// What a share shows on the desktop: the title, the shared text, and whether it is on the clipboard to
/// paste wherever the player likes. Kept across scene loads, made the first time something is shared.
/// </summary>
public sealed class SharePanel : Component
{
    static SharePanel? _instance;

    public Text? Title;
    public Text? Message;
    public Text? Note;

    public static SharePanel? Current => _instance.Exists() && _instance!.gameObject.activeInHierarchy ? _instance : null;

    public static void Show(string title, string message, bool copied)
    {
        if (GameEngine.Current == null) return;
        if (!_instance.Exists()) _instance = Create();
        var panel = _instance!;
        if (panel.Title != null) panel.Title.text = title;
        if (panel.Message != null) panel.Message.text = message;
        if (panel.Note != null) panel.Note.text = copied ? "Copied to the clipboard: paste it to your friends." : "Copy the text above to your friends.";
        panel.gameObject.SetActive(true);
    }

    public void CloseSharePanel() => gameObject.SetActive(false);

    static SharePanel Create()
    {
        var canvas = UiKit.Canvas("SharePanel", 870);
        GameObject.DontDestroyOnLoad(canvas);
        var panel = canvas.AddComponent<SharePanel>();
        UiKit.Dimmer(canvas.transform, "Dimmer");
        // Opaque, so the menu's buttons beneath do not read through the sheet.
        var box = UiKit.Box(canvas.transform, "ShareSheet", UiKit.PanelLight.WithAlpha(1f), 24f).At(UiKit.Center, 760, 320);
        panel.Title = UiKit.Label(box.transform, nameof(Title), "", 34, UiKit.Accent).At(UiKit.Top, 720, 60, 0, -18);
        var field = UiKit.Box(box.transform, "MessageField", UiKit.PanelColor, 12f).At(UiKit.Center, 700, 90, 0, 20);
        panel.Message = UiKit.Label(field.transform, nameof(Message), "", 22, Color.white, bold: false);
        panel.Note = UiKit.Label(box.transform, nameof(Note), "", 20, UiKit.Muted, bold: false).At(UiKit.Bottom, 700, 30, 0, 100);
        UiKit.Button(box.transform, nameof(CloseSharePanel), "DONE", UiKit.Calm, panel.CloseSharePanel, 26).At(UiKit.Bottom, 200, 62, 0, 24);
        return panel;
    }

    internal static void ResetStatics() => _instance = null;
}
