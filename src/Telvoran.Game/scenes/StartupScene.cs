namespace Telvoran.Game;

/// <summary>
/// The start-up scene (build position 0): the objects that live for the whole run, and a loading cover
/// while the main menu loads behind it.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>Extra start-up objects (adverts, services) added by the systems that own them.</summary>
    public static event Action? Building;

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.FromHex(0x0B0F1A);

        var cover = UiKit.Canvas("StartupCanvas", 0);
        UiKit.Label(cover.transform, "StartupTitle", "TELVORAN", 72, UiKit.Accent).At(UiKit.Center, 900, 100, 0, 40);
        UiKit.Label(cover.transform, "StartupSubtitle", "MEGA RAMP STUNTS", 30, UiKit.Muted).At(UiKit.Center, 900, 50, 0, -30);
        UiKit.Label(cover.transform, "StartupLoading", "LOADING...", 24, Color.white).At(UiKit.Bottom, 400, 40, 0, 60);

        var runtime = new GameObject("RunWide");
        runtime.AddComponent<KeepAcrossScenes>();
        Building?.Invoke();
        // The advert manager opens the menu; a run without one (tests of the game alone) takes this step.
        if (GameObject.FindObjectOfType<AdManager>(true) == null) runtime.AddComponent<StartupStep>();
    }

    internal static void ResetStatics() => Building = null;
}
