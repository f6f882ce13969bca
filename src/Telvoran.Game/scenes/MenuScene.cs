/*
 * Builds the main menu entirely in code: a 3D showroom behind a canvas whose controls report to a
 * single UIManager. Build makes the showroom and that manager first, then lets each helper create
 * its widgets, wire their clicks to the manager and either return a page's root or store
 * references straight into the manager's fields. Pages are made up front and toggled by
 * activation, so the level, vehicle, settings and loading pages and the dialogs start inactive
 * while the main panel stays visible. A vehicle is known by its position in VehicleCatalog.All,
 * which the models, statistics and garage slots share, so that order must stay the same for all of
 * them.
 */
using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The main-menu scene: a showroom with the vehicle on a turntable behind three panels (main menu,
/// level selection, vehicle selection), the buy pop-ups, the rate button, the social corner, the settings page and the loading cover.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The card layout below assumes five columns, so ten cards make two rows. The number does not
    /// depend on the catalog: a card past the catalog's end is still built, with blank details.
    /// Fifteen would add a third row centred at 60 - 2 * 200 = -340.
    /// </summary>
    public const int LevelButtonCount = 10;

    /// <summary>
    /// The manager has to exist before the panels, because their click handlers capture it and the
    /// helpers write their widgets into its fields.
    /// </summary>
    public static void Build()
    {
        BuildShowroom(out var models);

        var canvasObj = UiKit.Canvas("MenuCanvas", 5);
        var ui = canvasObj.AddComponent<UIManager>();
        var sounds = new GameObject("SoundManager");
        sounds.AddComponent<SoundManager>().sounds = SoundLibrary.MenuSounds();
        var c = canvasObj.transform;

        // Index i means the same vehicle in the models and in the arrays projected from
        // VehicleCatalog.All, so none of them may be filtered or sorted on its own.
        ui.All_Guns = models;
        ui.Prices = VehicleCatalog.Prices();
        ui.Damage_Value = VehicleCatalog.All.Select(v => v.HandlingPercent).ToArray();
        ui.Range_value = VehicleCatalog.All.Select(v => v.TopSpeedKmh).ToArray();
        // This figure comes from the position in the catalog and not from the entry: the first
        // vehicle gets 320, the second 355, the third 390. Moving an entry therefore changes its
        // number.
        ui.MaxZoom_Value = VehicleCatalog.All.Select((v, i) => 320f + i * 35f).ToArray();
        ui.Reload_Value = VehicleCatalog.All.Select(v => v.AccelerationSeconds).ToArray();

        BuildTopBar(c, ui);
        ui.Panel_MainMenu = BuildMainPanel(c, ui);
        ui.Panel_LevelSelection = BuildLevelPanel(c, ui);
        ui.Panel_GunSelection = BuildVehiclePanel(c, ui);
        ui.SettingsPage = BuildSettings(c, ui);
        BuildRewardCar(c);
        // Added to the canvas after the other pages so that it lies over them, and given full
        // alpha so that neither they nor the showroom show through, unlike the level panel's 0.82.
        ui.LoadingPage = UiKit.Dimmer(c, "LoadingPage", new Color(0.03f, 0.04f, 0.07f, 1f));
        UiKit.Label(ui.LoadingPage.transform, "LoadingText", "LOADING...", 48, UiKit.Accent);
        ui.LoadingPage.SetActive(false);

        // On the main panel, so it goes with it: right of the showroom, between the tagline and the social row.
        ui.KroVForLF = HouseVideoFrames.Add(ui.Panel_MainMenu.transform, "KroVForLF", UiKit.TopRight, -24, -264);
    }

    /// <summary>
    /// Hands back one model per catalog entry, in catalog order, through the out parameter; Build
    /// passes that array on to the manager.
    /// </summary>
    static void BuildShowroom(out GameObject[] models)
    {
        // Render settings are static and outlive a scene. The level scene turns fog on, so the
        // menu has to turn it off explicitly or it could inherit it.
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.backgroundColor = Color.FromHex(0x1B2538);
        camera.clearFlags = CameraClearFlags.SolidColor;
        cam.AddComponent<AudioListener>();
        // From 9.5 units back and 2.6 up, aiming at a point 0.9 above the centre tilts the view
        // down by about 10 degrees, enough to show the turntable's top as well as the vehicle's
        // side.
        cam.transform.position = new Vector3(0, 2.6f, -9.5f);
        cam.transform.LookAt(new Vector3(0, 0.9f, 0));

        var light = new GameObject("Directional Light");
        var l = light.AddComponent<Light>();
        l.intensity = 1.1f;
        l.shadows = LightShadows.Soft;
        light.transform.eulerAngles = new Vector3(50, -30, 0);

        var floor = new GameObject("ShowroomFloor");
        MeshRenderer.AddTo(floor, Mesh.Plane(60, 60, 12), new Material("floor", Color.FromHex(0x232B3A))
        {
            mainTexture = TextureFactory.Checker(64, 8, Color.FromHex(0x2A3446), Color.FromHex(0x1E2533)),
            mainTextureScale = new Vector2(12, 12),
        });
        var table = new GameObject("Turntable");
        MeshRenderer.AddTo(table, Mesh.Cylinder(3.4f, 0.25f, 48), new Material("turntable", Color.FromHex(0x3A4660)));
        table.transform.position = new Vector3(0, 0.12f, 0);
        // Slightly wider than the disc (3.5 against 3.4), so a thin accent rim shows around its
        // foot. Being unlit, it keeps its colour whatever the showroom light does.
        var ring = new GameObject("TurntableRing");
        MeshRenderer.AddTo(ring, Mesh.Cylinder(3.5f, 0.08f, 48), new Material("ring", UiKit.Accent) { unlit = true });
        ring.transform.position = new Vector3(0, 0.04f, 0);

        // The models hang under this object and not under the disc, so what moves the spinner
        // carries them along and leaves the disc and its ring in place. Its height of 0.25 sets
        // them just at the disc's top.
        var spinner = new GameObject("Spinner");
        spinner.transform.position = new Vector3(0, 0.25f, 0);
        spinner.AddComponent<Turntable>();
        models = new GameObject[VehicleCatalog.Count];
        for (int i = 0; i < models.Length; i++)
        {
            var m = VehicleModels.Build(VehicleCatalog.All[i], spinner.transform);
            models[i] = m.Root;
            // The models share one parent and one spot, so only the first starts active; two
            // active at once would overlap.
            m.Root.SetActive(i == 0);
        }
    }

    /// <summary>
    /// Sits directly on the canvas and not in a panel, so switching panels does not deactivate it.
    /// The coin label is handed to the manager, which must refresh it from the initial "0".
    /// </summary>
    static void BuildTopBar(Transform c, UIManager ui)
    {
        var bar = UiKit.Box(c, "TopBar", new Color(0.04f, 0.05f, 0.09f, 0.8f), 0);
        // Anchors running from 0 to 1 across the top with a width delta of 0 make the bar follow
        // the canvas width; the pivot at the top edge lets the 84 units of height grow downwards.
        bar.GetComponent<UIRect>()!.anchorMin = new Vector2(0, 1);
        bar.GetComponent<UIRect>()!.anchorMax = new Vector2(1, 1);
        bar.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 1);
        bar.GetComponent<UIRect>()!.sizeDelta = new Vector2(0, 84);
        UiKit.Label(bar.transform, "Title", "TELVORAN  MEGA RAMP", 34, UiKit.Accent, TextAnchor.MiddleLeft).At(UiKit.Left, 520, 60, 28, 0);
        // The plus button takes the space from 24 to 84 units off the right edge, so an inset of
        // 96 leaves a gap of 12 between them.
        var coins = UiKit.Box(bar.transform, "CoinBox", UiKit.PanelLight, 20).At(UiKit.Right, 250, 56, -96, 0);
        var icon = UiKit.Box(coins.transform, "CoinIcon", Color.white, 0).At(UiKit.Left, 40, 40, 10, 0);
        icon.GetComponent<Image>()!.texture = GameTextures.Coin;
        ui.MainmenuCoins = UiKit.Label(coins.transform, "MainmenuCoins", "0", 30, Color.white, TextAnchor.MiddleRight).At(UiKit.Right, 180, 50, -16, 0);
        // Sends the same "AddMoney" command as the free-coins button of the main panel. Commands
        // are plain strings, so the compiler will not notice a misspelt one.
        UiKit.Button(bar.transform, "AddMoney", "+", UiKit.Good, () => ui.OnButtonClick("AddMoney"), 36).At(UiKit.Right, 60, 56, -24, 0);
    }

    /// <summary>
    /// The one panel returned active, which makes it the page the menu opens on. It also fills
    /// ui.ScoresPage on the way.
    /// </summary>
    static GameObject BuildMainPanel(Transform c, UIManager ui)
    {
        var panel = UiKit.Group(c, "Panel_MainMenu");
        UiKit.Label(panel.transform, "Tagline", "Stunts high above the sea. Beat the clock. Collect the stars.", 24, UiKit.Muted)
            .At(UiKit.Top, 900, 40, 0, -104);
        var column = UiKit.Box(panel.transform, "MenuColumn", UiKit.PanelColor, 26).At(UiKit.Left, 360, 420, 60, -30);
        UiKit.Button(column.transform, "Play", "PLAY", UiKit.AccentDeep, () => ui.OnButtonClick("Play"), 40).At(UiKit.Top, 300, 96, 0, -30);
        UiKit.Button(column.transform, "Options", "SETTINGS", UiKit.PanelLight, () => ui.OnButtonClick("Options")).At(UiKit.Top, 300, 66, 0, -150);
        UiKit.Button(column.transform, "Acheivements", "ACHIEVEMENTS", UiKit.PanelLight, () => ui.OnButtonClick("Acheivements")).At(UiKit.Top, 300, 66, 0, -232);
        UiKit.Button(column.transform, "AddMoney", "FREE COINS  (VIDEO)", UiKit.Good, () => ui.OnButtonClick("AddMoney"), 24).At(UiKit.Top, 300, 66, 0, -314);
        var rate = UiKit.Button(panel.transform, nameof(AdManager.ShowRatePopUp), "RATE US", UiKit.Calm, () => { }, 26).At(UiKit.BottomLeft, 360, 60, 60, 40);
        rate.onClick.RemoveAllListeners(); // its handler adds the click while the game is not rated
        rate.gameObject.AddComponent<RateBtnHandler>();
        // Two parents are passed on purpose: the social corner goes under this panel and
        // disappears with it, while the scores page is put on the canvas.
        ui.ScoresPage = MenuSocial.Build(panel.transform, c);
        UiKit.Label(panel.transform, "Version", "v1.0", 16, UiKit.Muted, TextAnchor.LowerRight, false).At(UiKit.BottomRight, 200, 24, -16, 10);
        return panel;
    }

    /// <summary>
    /// Builds one card per index and gives the manager two arrays that can differ in length:
    /// AllLevels has LevelButtonCount entries, LevelProblems one per catalog entry. An index valid
    /// for the first may lie beyond the end of the second.
    /// </summary>
    static GameObject BuildLevelPanel(Transform c, UIManager ui)
    {
        var panel = UiKit.Dimmer(c, "Panel_LevelSelection", new Color(0.02f, 0.03f, 0.06f, 0.82f));
        UiKit.Label(panel.transform, "LevelTitle", "SELECT LEVEL", 44, UiKit.Accent).At(UiKit.Top, 600, 70, 0, -100);
        var levels = new GameObject[LevelButtonCount];
        var catalog = LevelCatalog.Summaries();
        for (int i = 0; i < LevelButtonCount; i++)
        {
            // Each handler needs its own copy. A for loop has one shared i, so handlers capturing
            // it directly would all report 10 once the loop is done.
            int level = i;
            // Cards run left to right, then down. Card 7 gets column 2 and row 1, so its centre is
            // at x = -440 + 2 * 220 = 0 and y = 60 - 200 = -140. Steps of 220 and 200 leave 20
            // units between cards of 200 by 180.
            int col = i % 5, row = i / 5;
            var b = UiKit.Button(panel.transform, "OnLevelSelection_Click " + i, "", UiKit.Calm, () => ui.OnLevelSelection_Click(level))
                .At(UiKit.Center, 200, 180, -440 + col * 220, 60 - row * 200);
            var img = b.GetComponent<Image>()!;
            img.color = UiKit.LockedLevel; // unlocking gives it the open colour
            // The with expression yields a changed copy, so it takes effect only by being assigned
            // back.
            b.colors = b.colors with { disabledColor = Color.white }; // the locked colour is the whole locked look
            // Three cases follow from here. Without an entry (null) all details stay blank; an
            // unplayable entry shows its length and a notice; a playable one shows length, reward
            // and time. The "is not { Playable: true }" pattern covers null as well as unplayable.
            var info = i < catalog.Count ? catalog[i] : null;
            UiKit.Label(b.transform, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 54, Color.white).At(UiKit.Center, 200, 70, 0, 30);
            UiKit.Label(b.transform, "Caption", "LEVEL", 18, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.TopLeft, 90, 26, 14, -8);
            UiKit.Label(b.transform, "Length", info == null ? "" : info.LengthText, 16, UiKit.Muted).At(UiKit.Bottom, 200, 22, 0, 34);
            UiKit.Label(b.transform, "Reward", info is not { Playable: true } ? "" : info.Reward + " coins", 18, UiKit.Accent).At(UiKit.Bottom, 200, 24, 0, 8);
            UiKit.Label(b.transform, "Time", info is not { Playable: true } ? "" : info.Seconds + " s", 16, UiKit.Muted, TextAnchor.MiddleRight).At(UiKit.TopRight, 80, 26, -14, -8);
            var lockIcon = UiKit.Box(b.transform, "Lock", UiKit.Accent, 0).At(UiKit.Center, 34, 34, 0, -12);
            lockIcon.GetComponent<Image>()!.texture = GameTextures.LockIcon;
            // This pattern does not match null, so a card without a catalog entry gets no notice.
            // An unplayable entry must carry a problem text, because ShortReason splits it without
            // a null check.
            if (info is { Playable: false })
            {
                // The card says why the course cannot be played; the grid never opens it.
                var notice = UiKit.Box(b.transform, "Unavailable", UiKit.Danger.WithAlpha(0.92f), 10).At(UiKit.Bottom, 184, 52, 0, 6);
                notice.GetComponent<Image>()!.raycastTarget = false;
                UiKit.Label(notice.transform, "UnavailableText", "COURSE DAMAGED", 16, Color.white).At(UiKit.Top, 184, 24, 0, -2);
                UiKit.Label(notice.transform, "UnavailableReason", ShortReason(info.Problem!), 12, Color.white, TextAnchor.MiddleCenter, false)
                    .At(UiKit.Bottom, 180, 24, 0, 2);
            }
            // Clicks on a disabled card arrive by this separate event, so a locked level can still
            // answer a tap; an enabled card goes through OnLevelSelection_Click with the same
            // index.
            b.onDisabledClick.AddListener(() => ui.OnLockedLevelClick(level));
            levels[i] = b.gameObject;
        }
        ui.AllLevels = levels;
        ui.LevelProblems = catalog.Select(l => l.Problem).ToArray();
        UiKit.Button(panel.transform, "LBack", "BACK", UiKit.PanelLight, () => ui.OnButtonClick("LBack")).At(UiKit.BottomLeft, 180, 64, 40, 36);
        panel.SetActive(false);
        return panel;
    }

    // The file and the field (or, for a file that does not read at all, what is wrong with it) fit on a
    // card; the full message is in the log.
    static string ShortReason(string problem)
    {
        // The limit of three keeps any later ": " inside the last part. "a.json: gates: too few"
        // becomes "a.json: gates", and "a.json: (file): bad end" becomes "a.json: bad end". With
        // fewer than three parts the text is used whole.
        var parts = problem.Split(": ", 3);
        string s = parts.Length < 3 ? problem : parts[0] + ": " + (parts[1] == "(file)" ? parts[2] : parts[1]);
        // Text of up to 34 characters passes unchanged; anything longer keeps its first 33 plus
        // the ellipsis, which makes 34 again.
        return s.Length > 34 ? s[..33] + "…" : s;
    }

    /// <summary>
    /// Besides returning the panel, this fills the manager's garage fields: slot highlights,
    /// statistics, price, balance, action buttons and dialogs. The dialogs are children of the
    /// panel, so hiding it hides them too.
    /// </summary>
    static GameObject BuildVehiclePanel(Transform c, UIManager ui)
    {
        var panel = UiKit.Group(c, "Panel_GunSelection");
        UiKit.Label(panel.transform, "GarageTitle", "CHOOSE YOUR RIDE", 40, UiKit.Accent).At(UiKit.Top, 600, 60, 0, -96);

        var list = UiKit.Box(panel.transform, "SlotList", UiKit.PanelColor, 22).At(UiKit.Left, 250, 560, 24, -40);
        var highlights = new GameObject[VehicleCatalog.Count];
        for (int i = 0; i < VehicleCatalog.Count; i++)
        {
            // Declared inside the loop, so each slot's handler captures its own entry. The click
            // passes the slot name and not the index, so slot names have to be unique and match
            // what the manager looks up.
            var entry = VehicleCatalog.All[i];
            // Slots are 48 high and start every 53.5 units. The tenth ends at 12 + 9 * 53.5 + 48 =
            // 541.5, inside the list's 560; an eleventh would end at 595 and stick out.
            var b = UiKit.Button(list.transform, entry.SlotName, "", UiKit.PanelLight, () => ui.OnWeaponClick(entry.SlotName))
                .At(UiKit.Top, 226, 48, 0, -12 - i * 53.5f);
            // Made before the swatch and the labels so that it lies behind them. It fills the
            // whole button, so it is taken out of hit testing to let taps reach the button.
            var hl = UiKit.Box(b.transform, "Highlight", UiKit.AccentDeep, 14).Fill();
            hl.GetComponent<Image>()!.raycastTarget = false;
            hl.SetActive(false);
            highlights[i] = hl;
            var swatch = UiKit.Box(b.transform, "Swatch", entry.Paint, 8).At(UiKit.Left, 26, 26, 10, 0);
            swatch.GetComponent<Image>()!.raycastTarget = false;
            UiKit.Label(b.transform, "Name", entry.DisplayName, 22, Color.white, TextAnchor.MiddleLeft).At(UiKit.Left, 120, 40, 46, 0);
            // Left empty here: SlotStatus receives the label together with the vehicle's index and
            // is responsible for its text.
            var status = UiKit.Label(b.transform, "Status", "", 16, UiKit.Muted, TextAnchor.MiddleRight).At(UiKit.Right, 90, 40, -10, 0);
            b.gameObject.AddComponent<SlotStatus>().Bind(i, status);
        }
        ui.GunSelectedButtons = highlights;

        var stats = UiKit.Box(panel.transform, "Stats", UiKit.PanelColor, 22).At(UiKit.Right, 300, 330, -24, 60);
        // The captions, not the field names, tell what is shown: Damage holds handling, Range top
        // speed, MaxZoom fuel range and Reload acceleration, matching the value arrays assigned in
        // Build.
        ui.Damage = Stat(stats.transform, "Damage", "HANDLING", 0);
        ui.Range = Stat(stats.transform, "Range", "TOP SPEED", 1);
        ui.MaxZoom = Stat(stats.transform, "MaxZoom", "FUEL RANGE", 2);
        ui.Reload = Stat(stats.transform, "Reload", "0-100", 3);

        // The lower right corner is stacked by hand: the drive button spans 40 to 120, this box
        // 140 to 200 and the balance plate starts at 204. Changing one height means moving
        // whatever is above it.
        var priceBox = UiKit.Box(panel.transform, "PriceBox", UiKit.PanelLight, 20).At(UiKit.BottomRight, 300, 60, -24, 140);
        var coin = UiKit.Box(priceBox.transform, "PriceCoin", Color.white, 0).At(UiKit.Left, 38, 38, 14, 0);
        coin.GetComponent<Image>()!.texture = GameTextures.Coin;
        ui.priceText = UiKit.Label(priceBox.transform, "priceText", "0", 30, Color.white, TextAnchor.MiddleRight).At(UiKit.Right, 220, 50, -16, 0);
        UiKit.Label(priceBox.transform, "PriceCaption", "PRICE", 16, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Left, 80, 24, 62, 0);
        // On a plate of its own: bare, the balance sat on the turntable's ring.
        var balance = UiKit.Box(panel.transform, "BalancePlate", UiKit.PanelColor, 14).At(UiKit.BottomRight, 300, 36, -24, 204);
        UiKit.Label(balance.transform, "BalanceCaption", "YOUR COINS", 16, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Left, 150, 24, 14, 0);
        ui.totalCoinstext = UiKit.Label(balance.transform, "totalCoinstext", "0", 22, UiKit.Accent, TextAnchor.MiddleRight).At(UiKit.Right, 150, 24, -16, 0);

        ui.Button_play = UiKit.Button(panel.transform, "Select", "DRIVE!", UiKit.AccentDeep, () => ui.OnButtonClick("Select"), 34)
            .At(UiKit.BottomRight, 300, 80, -24, 40).gameObject;
        // "Buy" here and "BUY" in the pop-up are two different commands, told apart by case alone,
        // so neither string may be normalised.
        ui.Button_buy = UiKit.Button(panel.transform, "Buy", "BUY", UiKit.Good, () => ui.OnButtonClick("Buy"), 30)
            .At(UiKit.Bottom, 220, 70, 140, 40).gameObject;
        UiKit.Button(panel.transform, "GBack", "BACK", UiKit.PanelLight, () => ui.OnButtonClick("GBack")).At(UiKit.BottomLeft, 160, 60, 300, 40);

        // The dialogs are added last so that they cover the rest of the panel. Each is inactive in
        // its own right and stays hidden when the panel is shown.
        ui.BuyPopUp = BuildBuyPopUp(panel.transform, ui);
        ui.NotEnoughCoins = Notice(panel.transform, "NotEnoughCoins", "NOT ENOUGH COINS!", UiKit.Danger);
        ui.watchvideoBikeUnlock = BuildVideoOffer(panel.transform, ui);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds a fixed caption with a value label 28 units below it and returns only the value, which
    /// starts empty. Row 2 puts the caption at -172 and the value at -200. Row 3 ends at -316, so
    /// the 330-high box has no room for a fifth row.
    /// </summary>
    static Text Stat(Transform parent, string field, string caption, int row)
    {
        float y = -20 - row * 76;
        UiKit.Label(parent, field + "Caption", caption, 18, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Top, 260, 26, 0, y);
        return UiKit.Label(parent, field, "", 32, Color.white, TextAnchor.MiddleLeft).At(UiKit.Top, 260, 40, 0, y - 28);
    }

    static GameObject BuildBuyPopUp(Transform parent, UIManager ui)
    {
        var pop = UiKit.Dimmer(parent, "BuyPopUp");
        var box = UiKit.Box(pop.transform, "BuyPanel", UiKit.PanelColor, 26).At(UiKit.Center, 520, 300);
        UiKit.Label(box.transform, "BuyTitle", "UNLOCK THIS RIDE?", 36, UiKit.Accent).At(UiKit.Top, 520, 60, 0, -24);
        // The price label starts empty and is bound to the BuyPrompt on the same box, which has to
        // supply the text.
        box.AddComponent<BuyPrompt>().Bind(UiKit.Label(box.transform, "BuyPrice", "", 26, Color.white).At(UiKit.Center, 480, 50, 0, 20));
        UiKit.Button(box.transform, "BUY", "BUY", UiKit.Good, () => ui.OnButtonClick("BUY"), 30).At(UiKit.Bottom, 200, 66, -115, 30);
        UiKit.Button(box.transform, "CancelBuy", "CANCEL", UiKit.PanelLight, () => ui.OnButtonClick("CancelBuy"), 26).At(UiKit.Bottom, 200, 66, 115, 30);
        pop.SetActive(false);
        return pop;
    }

    // Each dialog dims what lies beneath and takes its clicks, so only one can be answered at a time.
    static GameObject Notice(Transform parent, string name, string text, Color color)
    {
        // No button is added to this dialog, so hiding it again is up to the code that holds the
        // returned object.
        var dim = UiKit.Dimmer(parent, name);
        var box = UiKit.Box(dim.transform, "NoticePanel", color, 20).At(UiKit.Center, 460, 90);
        UiKit.Label(box.transform, "NoticeText", text, 30, Color.white);
        dim.SetActive(false);
        return dim;
    }

    /// <summary>
    /// Calls the manager's video method directly instead of sending a command string. LATER sends
    /// the same "CancelBuy" as the purchase pop-up, so that command has to suit both dialogs.
    /// </summary>
    static GameObject BuildVideoOffer(Transform parent, UIManager ui)
    {
        var dim = UiKit.Dimmer(parent, "watchvideoBikeUnlock");
        var pop = UiKit.Box(dim.transform, "OfferPanel", UiKit.PanelColor, 24).At(UiKit.Center, 560, 240);
        UiKit.Label(pop.transform, "OfferTitle", "SHORT ON COINS?", 32, UiKit.Accent).At(UiKit.Top, 560, 54, 0, -16);
        UiKit.Label(pop.transform, "OfferText", "Watch a video and unlock this ride for free.", 22, UiKit.Muted).At(UiKit.Center, 520, 40, 0, 16);
        UiKit.Button(pop.transform, "ClickOnWatchVideoBikeUnlock", "WATCH VIDEO", UiKit.Good, ui.ClickOnWatchVideoBikeUnlock, 26)
            .At(UiKit.Bottom, 260, 62, -140, 22);
        UiKit.Button(pop.transform, "CancelBuy", "LATER", UiKit.PanelLight, () => ui.OnButtonClick("CancelBuy"), 24).At(UiKit.Bottom, 200, 62, 150, 22);
        dim.SetActive(false);
        return dim;
    }

    // Nothing offers a reward vehicle yet; the pop-up is in place for the offer that will.
    static void BuildRewardCar(Transform c)
    {
        // Nothing is returned or stored in the manager, and both buttons call the RewardCar
        // component itself. That component sits on the dimmer, so it is inactive along with the
        // pop-up.
        var dim = UiKit.Dimmer(c, nameof(RewardCar));
        var car = dim.AddComponent<RewardCar>();
        var box = UiKit.Box(dim.transform, "PopUp", UiKit.PanelColor, 24).At(UiKit.Center, 560, 260);
        UiKit.Label(box.transform, "Title", "REWARD VEHICLE", 34, UiKit.Accent).At(UiKit.Top, 540, 60, 0, -20);
        UiKit.Button(box.transform, nameof(RewardCar.claimBtnClick), "CLAIM", UiKit.Good, car.claimBtnClick).At(UiKit.Bottom, 220, 64, -120, 28);
        UiKit.Button(box.transform, nameof(RewardCar.CloseNow), "CLOSE", UiKit.PanelLight, car.CloseNow).At(UiKit.Bottom, 200, 64, 120, 28);
        dim.SetActive(false);
    }

    /// <summary>The graphics presets, as the pause page's drop-down offers them in a level.</summary>
    static void BuildQualityPresets(Transform box, UIManager ui)
    {
        UiKit.Label(box, "GraphicsCaption", "GRAPHICS", 22, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Center, 160, 40, -120, -40);
        var buttons = new Button[QualityHud.PresetNames.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Preset numbers go up in twos: buttons 0, 1 and 2 select 0, 2 and 4. A button's index
            // in QualityButtons is therefore half its preset number. The local copy also gives
            // each handler its own value.
            int preset = i * 2;
            // Buttons 96 wide at steps of 105 put the third one's right edge at 228, inside the
            // panel's half width of 260; a fourth would run past it.
            buttons[i] = UiKit.Button(box, "SetQualityPreset " + preset, QualityHud.PresetNames[i], UiKit.PanelLight, () => ui.SetQualityPreset(preset), 20)
                .At(UiKit.Center, 96, 52, -30 + i * 105, -40);
        }
        ui.QualityButtons = buttons;
    }

    static GameObject BuildSettings(Transform c, UIManager ui)
    {
        var page = UiKit.Dimmer(c, "SettingsPage");
        var box = UiKit.Box(page.transform, "SettingsPanel", UiKit.PanelColor, 26).At(UiKit.Center, 520, 420);
        UiKit.Label(box.transform, "SettingsTitle", "SETTINGS", 40, UiKit.Accent).At(UiKit.Top, 480, 64, 0, -20);
        UiKit.Label(box.transform, "SoundCaption", "SOUND", 22, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Center, 160, 40, -120, 30);
        // Button and handler depend on each other: the label needs the button as its parent, and
        // the handler needs the label as its argument. The button is therefore made with an empty
        // action, which is replaced once the label exists.
        var toggle = UiKit.Button(box.transform, "mute", "", UiKit.Calm, () => { }, 24).At(UiKit.Center, 200, 60, 90, 30);
        var label = UiKit.Label(toggle.transform, "volumeText", "MUTE", 24, Color.white);
        ui.volumeText = label;
        toggle.onClick.RemoveAllListeners();
        toggle.onClick.AddListener(() => ui.mute(label));
        BuildQualityPresets(box.transform, ui);
        UiKit.Button(box.transform, "CloseSettings", "CLOSE", UiKit.PanelLight, ui.CloseSettings, 26).At(UiKit.Bottom, 220, 62, 0, 30);
        page.SetActive(false);
        return page;
    }
}
