namespace Telvoran.Game;

/// <summary>
/// The level scene's quality control: the frame-rate meter, the checker with its blinking red border over
/// the HUD, and the quality drop-down under the pause page's panel.
/// </summary>
public static class QualityHud
{
    public static readonly string[] PresetNames = { "LOW", "MEDIUM", "HIGH" };

    public static inGameQualityChecker Build(M_GameManager gm, Light sun)
    {
        var hud = gm.PausePage!.transform.parent!;
        var checkerObj = new GameObject("inGameQualityChecker");
        var checker = checkerObj.AddComponent<inGameQualityChecker>();
        checker.directionalLight = sun;
        checker.WarningBorder = BuildBorder(hud);
        checker.QualityDropDown = BuildDropDown(gm.PausePage.transform, checker);

        var meter = new GameObject("HUDFPS").AddComponent<HUDFPS>();
        meter.changeQualtiyWarning = checker;
        return checker;
    }

    /// <summary>Four red bars round the screen's edge; clicks go through.</summary>
    static GameObject BuildBorder(Transform hud)
    {
        var border = UiKit.Group(hud, "WarningBorder");
        const float T = 14f;
        Bar(border.transform, "Top", new(0, 1), new(1, 1), new(0, T));
        Bar(border.transform, "Bottom", new(0, 0), new(1, 0), new(0, T));
        Bar(border.transform, "Left", new(0, 0), new(0, 1), new(T, 0));
        Bar(border.transform, "Right", new(1, 0), new(1, 1), new(T, 0));
        border.SetActive(false);
        return border;
    }

    /// <summary>A bar along one edge: anchored from <paramref name="min"/> to <paramref name="max"/>, as thick as <paramref name="size"/> says.</summary>
    static void Bar(Transform parent, string name, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = UiKit.Box(parent, name, new Color(0.95f, 0.1f, 0.08f, 0.85f), 0);
        bar.GetComponent<Image>()!.raycastTarget = false;
        var rect = bar.GetComponent<UIRect>()!;
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.pivot = (min + max) / 2;
        rect.sizeDelta = size;
    }

    static Dropdown BuildDropDown(Transform pausePage, inGameQualityChecker checker)
    {
        // Between the pause panel and the banner the pause page shows at the bottom of the window.
        var box = UiKit.Box(pausePage, "QualityBox", UiKit.PanelColor, 20).At(UiKit.Center, 460, 64, 0, -268);
        UiKit.Label(box.transform, "QualityCaption", "GRAPHICS", 22, UiKit.Muted, TextAnchor.MiddleLeft).At(UiKit.Left, 160, 50, 24, 0);
        var go = UiKit.Box(box.transform, "QualityDropDown", UiKit.PanelLight, 12).At(UiKit.Right, 230, 50, -16, 0);
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.targetGraphic = go.GetComponent<Image>();
        dropdown.captionText = UiKit.Label(go.transform, "Label", "", 22, Color.white);
        dropdown.itemHeight = 46;
        dropdown.AddOptions(PresetNames);
        dropdown.onValueChanged.AddListener(_ => checker.OnChangeDropDownMenu());
        return dropdown;
    }
}
