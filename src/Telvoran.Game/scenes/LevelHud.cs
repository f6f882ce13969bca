/*
 * Creates the level's interface in code and hands the parts to the objects that run it:
 * M_GameManager, GameOverController and PreLevelFail. Build makes the HUD with its pause page and
 * loading cover, the fade, and then a second canvas for the result and continue pages.
 * BuildLevelErrorPage is separate and gives its page back to the caller. Pages are built complete
 * but hidden, and are shown later through the fields filled here. Button clicks go mostly straight
 * to methods of those three objects, so a renamed or unset field breaks a screen without any
 * change in layout.
 */
namespace Telvoran.Game;

/// <summary>
/// The level scene's screens: the driving HUD, the pause page, the loading cover, the result pages and
/// the continue-or-fail screen, wired into the level manager's fields. Buttons are named after the
/// operation they call, or after the field that holds them.
/// </summary>
public static class LevelHud
{
    // The course comes up out of black over its first second; the fade takes no clicks. The fade leaves its
    // image at a last alpha close to 0, so the cover takes itself away once the fade is over: a screen-wide
    // blend every frame costs a software driver about as much as the whole HUD.
    static void BuildFadeIn()
    {
        // The canvas numbers set the layers: HUD 10, fade 15, results 20, level error 30. The fade
        // therefore covers the HUD but not a result page.
        var canvas = UiKit.Canvas("LevelFade", 15);
        var fade = UiKit.Box(canvas.transform, "FadeIn", Color.white, 0).Fill();
        var image = fade.GetComponent<Image>()!;
        // The black is in the texture while the image's own colour stays white.
        image.texture = TextureFactory.Gradient(1, 1, Color.black, Color.black, "black");
        image.raycastTarget = false;
        var fader = fade.AddComponent<FadeInOUt>();
        fader.ImageToChangeAlpha = image;
        fader.notLoop = true;
        fade.AddComponent<FadeImage>();
    }

    /// <summary>
    /// The three objects must already exist. results and preLevel are not copied: their own game
    /// objects are moved under the result canvas and hidden. Each call creates new canvases and
    /// overwrites the manager's fields, so one level needs one call.
    /// </summary>
    public static void Build(M_GameManager gm, GameOverController results, PreLevelFail preLevel)
    {
        var hud = UiKit.Canvas("HUD", 10);
        var t = hud.transform;
        BuildFadeIn();

        // Countdown at the top centre.
        // Opaque, so the clouds passing behind never show through the figures.
        var timerBox = UiKit.Box(t, "TimerBox", UiKit.PanelColor.WithAlpha(1f), 20).At(UiKit.Top, 180, 84, 0, -16);
        UiKit.Label(timerBox.transform, "TimeCaption", "TIME", 16, UiKit.Muted).At(UiKit.Top, 180, 22, 0, -4);
        var time = UiKit.Label(timerBox.transform, "timeText", "", 46, Color.yellow).At(UiKit.Bottom, 180, 58, 0, 2);
        time.effect = TextEffect.Outline;
        var pulse = time.gameObject.AddComponent<PingPong>();
        pulse.effectType = iTween.EaseType.easeInOutSine;
        // The pulse is attached but switched off, so the figures stand still until it is enabled.
        pulse.enabled = false;
        gm.timeText = time;
        // Only the figures are hidden. The box and its TIME caption stay visible.
        time.gameObject.SetActive(false);

        // The information bar under it.
        var info = UiKit.Box(t, "InfoBar", new Color(0.9f, 0.45f, 0.05f, 0.92f), 18).At(UiKit.Top, 640, 54, 0, -112);
        gm.InfoText = UiKit.Label(info.transform, "InfoText", "", 26, Color.white);
        // The manager gets both the text and the whole bar: one to write into, the other to show
        // and hide.
        gm.InfoBar = info;
        info.SetActive(false);

        // Star icons at the top right on a dark plate, so lit and empty ones both stand out from the
        // sky and the clouds: dim slots, lit ones shown as they are collected.
        var plate = UiKit.Box(t, "StarPlate", UiKit.PanelColor.WithAlpha(1f), 18).At(UiKit.TopRight, 184, 68, -14, -12);
        plate.GetComponent<Image>()!.raycastTarget = false;
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // A step of 58 puts the slots at 8, 66 and 124. The last ends at 176 of the plate's
            // 184, so the margin is 8 on both sides.
            var slot = UiKit.Box(plate.transform, "StarSlot " + (i + 1), new Color(1, 1, 1, 0.28f), 0).At(UiKit.Left, 52, 52, 8 + i * 58, 0);
            slot.GetComponent<Image>()!.texture = GameTextures.Star;
            // The lit star is a child that fills its slot, so switching it on covers the dim one,
            // which stays in place.
            var lit = UiKit.Box(slot.transform, "Star", UiKit.Accent, 0).Fill();
            lit.GetComponent<Image>()!.texture = GameTextures.Star;
            lit.SetActive(false);
            stars[i] = lit;
        }
        // The order is left to right, so index 0 is the leftmost star.
        gm.inGameStars = stars;

        UiKit.Button(t, "OnPauseButton", "II", UiKit.PanelColor, gm.OnPauseButton, 30).At(UiKit.TopLeft, 72, 72, 20, -18);

        // Right-hand buttons: horn, fog, siren.
        UiKit.Button(t, "HornButtonClick", "HORN", UiKit.PanelColor, gm.HornButtonClick, 20).At(UiKit.Right, 110, 64, -20, 90);
        // enableFog needs the label, and the label needs the button as its parent. The button is
        // therefore made first with an empty action and no caption.
        var fog = UiKit.Button(t, "enableFog", "", UiKit.PanelColor, () => { }, 20).At(UiKit.Right, 110, 64, -20, 14);
        var fogLabel = UiKit.Label(fog.transform, "FogLabel", "FOG", 20, Color.green);
        // Takes away the empty action, so the click has just the one handler that passes the
        // label.
        fog.onClick.RemoveAllListeners();
        fog.onClick.AddListener(() => gm.enableFog(fogLabel));
        // This one does not go through the manager: SirenFlash gets the HUD object itself. The
        // manager only keeps the button.
        var siren = UiKit.Button(t, "sirenButton", "SIREN", new Color(0.12f, 0.25f, 0.6f, 0.9f), () => SirenFlash.Toggle(hud), 20)
            .At(UiKit.Right, 110, 64, -20, -62);
        gm.sirenButton = siren.gameObject;

        // Two short lines, clear of the banner the pause and continue pages show at the bottom centre.
        UiKit.Label(t, "ControlsHint", "Arrows / WASD drive   Space handbrake\nHorn, fog and pause on screen", 16, UiKit.Muted, TextAnchor.LowerLeft, false)
            .At(UiKit.BottomLeft, 440, 44, 20, 14);
        var speed = UiKit.Box(t, "Speedometer", UiKit.PanelColor, 18).At(UiKit.BottomRight, 190, 74, -20, 20);
        var speedText = UiKit.Label(speed.transform, "SpeedText", "0", 40, Color.white).At(UiKit.Top, 190, 50, 0, -2);
        UiKit.Label(speed.transform, "SpeedUnit", "KM/H", 16, UiKit.Muted).At(UiKit.Bottom, 190, 20, 0, 4);
        // The component sits on the HUD's root and gets only the number's label. The unit is a
        // fixed text beside it.
        hud.AddComponent<Speedometer>().speedText = speedText;

        gm.PausePage = BuildPausePage(t, gm);
        gm.fakeLoadingObj = BuildLoadingCover(t);

        // A canvas of its own above the HUD and the fade, so result pages cover both.
        var pages = UiKit.Canvas("ResultCanvas", 20);
        BuildResultPages(pages.transform, gm, results);
        BuildContinueScreen(pages.transform, preLevel);
        // LevelResult reads this field to see whether the continue screen is up.
        gm.preLevel = preLevel;
    }

    /// <summary>The page shown when the chosen level's course cannot be built.</summary>
    public static GameObject BuildLevelErrorPage(M_GameManager gm)
    {
        // The highest layer, so the page covers whatever else was built. Build does not call this
        // method; the caller must keep the returned page and activate it.
        var canvas = UiKit.Canvas("LevelErrorCanvas", 30);
        var page = UiKit.Dimmer(canvas.transform, "LevelErrorPage", new Color(0.05f, 0.05f, 0.08f, 0.95f));
        var panel = UiKit.Box(page.transform, "ErrorPanel", UiKit.PanelColor, 26).At(UiKit.Center, 640, 300);
        UiKit.Label(panel.transform, "ErrorTitle", "THIS LEVEL CANNOT BE LOADED", 34, UiKit.Danger).At(UiKit.Top, 640, 70, 0, -24);
        UiKit.Label(panel.transform, "ErrorText", "Its course file is damaged. Your progress is safe.", 22, UiKit.Muted).At(UiKit.Center, 600, 50, 0, 10);
        UiKit.Button(panel.transform, "MainMenuButtonInPause", "MAIN MENU", UiKit.PanelLight, gm.MainMenuButtonInPause).At(UiKit.Bottom, 260, 64, 0, 30);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Returned hidden, and kept by the manager as PausePage. It hangs under the HUD canvas, so it
    /// is visible only while the HUD is active.
    /// </summary>
    static GameObject BuildPausePage(Transform parent, M_GameManager gm)
    {
        var page = UiKit.Dimmer(parent, "PausePage");
        var panel = UiKit.Box(page.transform, "PausePanel", UiKit.PanelColor, 26).At(UiKit.Center, 460, 470);
        UiKit.Label(panel.transform, "PauseTitle", "PAUSED", 44, UiKit.Accent).At(UiKit.Top, 460, 70, 0, -18);
        // Offset of the first button from the panel's centre. Steps of 80 give 90, 10, -70 and
        // -150, and with a height of 64 that leaves gaps of 16. A fifth button would not fit: it
        // would reach -262, past the panel's lower edge at -235.
        float y = 90;
        UiKit.Button(panel.transform, "OnResumeButton", "RESUME", UiKit.Good, gm.OnResumeButton).At(UiKit.Center, 340, 64, 0, y);
        UiKit.Button(panel.transform, "RestartButtonInPause", "RESTART", UiKit.Calm, gm.RestartButtonInPause).At(UiKit.Center, 340, 64, 0, y - 80);
        UiKit.Button(panel.transform, "MainMenuButtonInPause", "MAIN MENU", UiKit.PanelLight, gm.MainMenuButtonInPause).At(UiKit.Center, 340, 64, 0, y - 160);
        UiKit.Button(panel.transform, "EscapeToLevelFailOrCarSelection", "GIVE UP", UiKit.Danger, gm.EscapeToLevelFailOrCarSelection)
            .At(UiKit.Center, 340, 64, 0, y - 240);
        // Attached to the page and not to the panel, so it sits in the screen's corner yet appears
        // and disappears with the page.
        gm.KroVForLF = AddVideoSlot(page.transform, "KroVForLF");
        page.SetActive(false);
        return page;
    }

    static GameObject BuildLoadingCover(Transform parent)
    {
        // Alpha 1 makes the cover opaque, unlike the see-through pages, so nothing of the scene
        // shows behind it.
        var cover = UiKit.Dimmer(parent, "fakeLoadingObj", new Color(0.03f, 0.04f, 0.07f, 1f));
        UiKit.Label(cover.transform, "LoadingText", "LOADING...", 48, UiKit.Accent);
        cover.SetActive(false);
        return cover;
    }

    static void BuildResultPages(Transform parent, M_GameManager gm, GameOverController results)
    {
        // The controller's own object stays hidden until a level is completed; the failed page is a
        // sibling so it can show while the controller stays hidden.
        var controllerObj = results.gameObject;
        // false keeps the object's local placement and not its world position. Fill then stretches
        // it over the canvas.
        controllerObj.transform.SetParent(parent, false);
        controllerObj.Fill();

        // A child of the controller's object, so it shows only when both are active. Both are
        // switched off below, and whoever shows the page must switch on both.
        var complete = UiKit.Dimmer(controllerObj.transform, "LevelCompletedPage");
        var panel = UiKit.Box(complete.transform, "CompletePanel", UiKit.PanelColor, 28).At(UiKit.Center, 620, 520);
        results.gameOverStatusText = UiKit.Label(panel.transform, "gameOverStatusText", "Level Completed!", 44, UiKit.Accent).At(UiKit.Top, 620, 70, 0, -20);
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Positions are -120, 0 and 120 from the middle, which leaves 24 between stars 96
            // wide.
            var slot = UiKit.Box(panel.transform, "ResultStarSlot " + (i + 1), new Color(1, 1, 1, 0.18f), 0).At(UiKit.Top, 96, 96, -120 + i * 120, -100);
            slot.GetComponent<Image>()!.texture = GameTextures.Star;
            var lit = UiKit.Box(slot.transform, "ResultStar", UiKit.Accent, 0).Fill();
            lit.GetComponent<Image>()!.texture = GameTextures.Star;
            lit.SetActive(false);
            stars[i] = lit;
        }
        results.stars = stars;
        var coin = UiKit.Box(panel.transform, "RewardCoin", Color.white, 0).At(UiKit.Center, 44, 44, -70, 10);
        coin.GetComponent<Image>()!.texture = GameTextures.Coin;
        // Left-aligned from x = -40, just right of the coin's edge at -48, so the number starts
        // beside the coin however many digits it has.
        results.RewardsText = UiKit.Label(panel.transform, "RewardsText", "0", 44, Color.white, TextAnchor.MiddleLeft).At(UiKit.Center, 200, 56, 60, 10);
        UiKit.Button(panel.transform, "getDoubleCoins", "2X COINS  (VIDEO)", UiKit.Good, results.getDoubleCoins, 26).At(UiKit.Center, 380, 62, 0, -70);
        UiKit.Button(panel.transform, "RetryButtonClick", "RETRY", UiKit.Calm, results.RetryButtonClick).At(UiKit.Bottom, 170, 62, -190, 30);
        UiKit.Button(panel.transform, "MenuMainCLicked", "MENU", UiKit.PanelLight, results.MenuMainCLicked).At(UiKit.Bottom, 170, 62, 0, 30);
        UiKit.Button(panel.transform, "NextButtonClick", "NEXT", UiKit.AccentDeep, results.NextButtonClick).At(UiKit.Bottom, 170, 62, 190, 30);
        // Lives inside the completed page, so it is never seen on the failed one.
        ContactPanel.Build(complete.transform);
        results.LevelCompletedPage = complete;
        complete.SetActive(false);
        // Hangs on the controller's object and not on the completed page, so it follows the
        // controller's visibility alone.
        results.KroVForLF = AddVideoSlot(controllerObj.transform, "ResultVideoSlot");

        var failed = UiKit.Dimmer(parent, "LevelFailPage", new Color(0.12f, 0f, 0f, 0.6f));
        var fpanel = UiKit.Box(failed.transform, "FailPanel", UiKit.PanelColor, 28).At(UiKit.Center, 560, 380);
        UiKit.Label(fpanel.transform, "FailTitle", "LEVEL FAILED", 48, UiKit.Danger).At(UiKit.Top, 560, 80, 0, -28);
        // The label starts with the hint for slipped, so it has a text from the beginning. The
        // component keeps the label in its hint field.
        failed.AddComponent<FailHint>().hint = UiKit.Label(fpanel.transform, "FailHint", FailHint.For(failCoz.slipped), 22, UiKit.Muted).At(UiKit.Center, 500, 60, 0, 20);
        // The click calls the controller's method directly, which works although its object is
        // hidden while this page shows.
        UiKit.Button(fpanel.transform, "RetryButtonClick", "RETRY", UiKit.Good, results.RetryButtonClick).At(UiKit.Bottom, 220, 66, -125, 36);
        UiKit.Button(fpanel.transform, "MenuMainCLicked", "MAIN MENU", UiKit.PanelLight, results.MenuMainCLicked).At(UiKit.Bottom, 220, 66, 125, 36);
        // The failed page shows while the controller stays hidden, so the shared frame never reaches it: the extra promotion plays here.
        HouseVideoFrames.AddExtra(failed.transform, "KroVideoExtra", UiKit.BottomRight, -24, 24);
        results.LevelFailPage = failed;
        failed.SetActive(false);

        // GameOverPage is the failed page alone, while the next two fields hold the same
        // controller. Hiding the object behind one of them hides it for the other as well.
        gm.GameOverPage = failed;
        gm.LevelCompletedObj = results;
        gm.LevelFailObj = results;
        // Done last, once every child is in place and every field is filled.
        controllerObj.SetActive(false);
    }

    static void BuildContinueScreen(Transform parent, PreLevelFail pre)
    {
        // The component's own object becomes the screen, so its active state is what LevelResult
        // reports as "continue-or-fail".
        var screen = pre.gameObject;
        screen.transform.SetParent(parent, false);
        screen.Fill();
        // The dark backdrop is added to the object itself, because it already exists and is not
        // made by UiKit.Dimmer as the other pages are.
        var dim = screen.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.66f);
        var panel = UiKit.Box(screen.transform, "ContinuePanel", UiKit.PanelColor, 28).At(UiKit.Center, 640, 520);
        UiKit.Label(panel.transform, "ContinueTitle", "CONTINUE?", 46, UiKit.Accent).At(UiKit.Top, 640, 70, 0, -18);

        var ringBack = UiKit.Box(panel.transform, "RingBack", new Color(1, 1, 1, 0.12f), 0).At(UiKit.Top, 150, 150, 0, -96);
        ringBack.GetComponent<Image>()!.texture = GameTextures.Circle;
        var ring = UiKit.Box(ringBack.transform, "Ring", UiKit.Accent, 0).Fill();
        var img = ring.GetComponent<Image>()!;
        // The circle texture is a full disc. The radial fill and the inner radius turn it into a
        // ring that can be drawn in part.
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.radialInnerRadius = 0.78f;
        // Starts empty; PreLevelFail holds the image and can fill it over the pale disc behind.
        img.fillAmount = 0;
        pre.img = img;

        UiKit.Button(panel.transform, "saveButton", "CONTINUE  (VIDEO)", UiKit.Good, pre.saveButton, 26).At(UiKit.Center, 420, 64, 0, -40);
        // Text, button and counter all sit in this one box, so the whole offer can be hidden
        // through WatchVideoToLC.
        var offer = UiKit.Box(panel.transform, "WatchVideoToLC", UiKit.PanelLight, 18).At(UiKit.Center, 560, 86, 0, -126);
        pre.watchVideoMessage = UiKit.Label(offer.transform, "watchVideoMessage", "", 20, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Left, 330, 70, 16, 0);
        var watch = UiKit.Button(offer.transform, "watch5VideosButtonClick", "WATCH", UiKit.Calm, pre.watch5VideosButtonClick, 22).At(UiKit.Right, 150, 56, -12, 0);
        // A child of the button, so the counter stays in its upper right corner and goes when the
        // button goes.
        pre.videoCounter = UiKit.Label(watch.transform, "videoCounter", "", 16, Color.white).At(UiKit.TopRight, 34, 24, -4, -2);
        pre.WatchVideoToLC = offer;
        // The background is fully clear, so only the words show. The object is kept in NoThanks so
        // it can be shown apart from the rest.
        var noThanks = UiKit.Button(panel.transform, "NoThanks", "NO, THANKS", new Color(0, 0, 0, 0), pre.NothanksButton, 22).At(UiKit.Bottom, 240, 48, 0, 16);
        pre.NoThanks = noThanks.gameObject;
        pre.KroVForLF = AddVideoSlot(screen.transform, "PreLFVideoSlot");
        // Hidden only after all of PreLevelFail's fields are set, so they are in place when the
        // screen is first shown.
        screen.SetActive(false);
    }

    /// <summary>
    /// One corner for the pause, result and continue screens: 24 in from the right and 24 up from
    /// the bottom, so the frame does not jump between them.
    /// </summary>
    static KroVideoAdButton AddVideoSlot(Transform parent, string name) => HouseVideoFrames.Add(parent, name, UiKit.BottomRight, -24, 24);
}
