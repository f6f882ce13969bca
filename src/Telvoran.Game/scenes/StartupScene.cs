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

        BuildCover();

        var runtime = new GameObject("RunWide");
        runtime.AddComponent<KeepAcrossScenes>();
        runtime.AddComponent<FullScreenController>();
        Building?.Invoke();
        // The advert manager opens the menu; a run without one (tests of the game alone) takes this step.
        if (GameObject.FindObjectOfType<AdManager>(true) == null) runtime.AddComponent<StartupStep>();
    }

    // Over the loading overlay while this scene lasts; it takes itself away after three seconds at most.
    static void BuildCover()
    {
        var canvas = UiKit.Canvas("StartupCanvas", 810);
        var cover = UiKit.Box(canvas.transform, "Cover", Color.white, 0).Fill();
        cover.GetComponent<Image>()!.texture = GameTextures.Cover;
        cover.AddComponent<FadeImage>();
        UiKit.Label(cover.transform, "StartupTitle", "TELVORAN", 84, UiKit.Accent).At(UiKit.Top, 900, 110, 0, -120);
        UiKit.Label(cover.transform, "StartupSubtitle", "MEGA RAMP STUNTS", 32, Color.white).At(UiKit.Top, 900, 50, 0, -226);
        UiKit.Label(cover.transform, "StartupLoading", "LOADING...", 24, Color.white).At(UiKit.Bottom, 400, 40, 0, 66);
        var bar = UiKit.Box(cover.transform, "LoadingBar", Color.white, 5).At(UiKit.Bottom, 260, 10, 0, 50);
        bar.GetComponent<Image>()!.texture = TextureFactory.Gradient(1, 2, UiKit.Accent, UiKit.AccentDeep, "loading-bar");
        bar.AddComponent<FadeInOUt>().ImageToChangeAlpha = bar.GetComponent<Image>();
    }

    internal static void ResetStatics() => Building = null;
}
