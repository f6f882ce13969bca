namespace Telvoran.Game;

/// <summary>
/// The page the advert manager can send the player to about the game's reminders; BACK returns to the menu,
/// so no one is left on it.
/// </summary>
public static class PushScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex(0x1B2538);
        camera.clearFlags = CameraClearFlags.SolidColor;
        var canvas = UiKit.Canvas("PushCanvas", 5);
        var box = UiKit.Box(canvas.transform, "PushPanel", UiKit.PanelColor, 26).At(UiKit.Center, 620, 320);
        UiKit.Label(box.transform, "PushTitle", "REMINDERS", 40, UiKit.Accent).At(UiKit.Top, 580, 64, 0, -24);
        UiKit.Label(box.transform, "PushText", "We remind you when a daily gift is waiting\nand when new ramps are open.", 22, UiKit.Muted, bold: false)
            .At(UiKit.Center, 580, 90, 0, 10);
        UiKit.Button(box.transform, "PushBack", "BACK", UiKit.PanelLight, () => SceneManager.LoadScene("MainMenu"), 26).At(UiKit.Bottom, 220, 62, 0, 30);
    }
}
