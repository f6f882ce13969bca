namespace Telvoran.Game;

/// <summary>
/// Builds the game's screens in one consistent look: dark rounded panels, a warm accent, bold outlined
/// text. Every screen builder goes through here, so a change of style is a change in one place.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = Color.FromHex(0xFFB300);
    public static readonly Color AccentDeep = Color.FromHex(0xF57C00);
    public static readonly Color Good = Color.FromHex(0x43A047);
    public static readonly Color Danger = Color.FromHex(0xE53935);
    public static readonly Color Calm = Color.FromHex(0x1E88E5);
    // Opaque: a panel laid over another screen must hide that screen's texts, not read through them.
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.13f, 1f);
    public static readonly Color PanelLight = new(0.16f, 0.20f, 0.30f, 0.95f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color TextColor = Color.white;
    public static readonly Color Muted = new(0.75f, 0.80f, 0.88f, 1f);
    public static readonly Color Locked = new(0.35f, 0.38f, 0.45f, 0.55f);
    // A third of Calm over the panel colour, opaque, so the showroom does not show through a locked level card.
    public static readonly Color LockedLevel = new(0.08f, 0.24f, 0.40f, 1f);

    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty UI object that fills its parent.</summary>
    public static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().Stretch();
        return go;
    }

    public static GameObject Box(Transform parent, string name, Color color, float radius = 14f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>();
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return go;
    }

    /// <summary>A full-screen dimmer that also stops clicks reaching what lies beneath.</summary>
    public static GameObject Dimmer(Transform parent, string name, Color? color = null)
    {
        var go = Box(parent, name, color ?? Dim, 0);
        go.GetComponent<UIRect>()!.Stretch();
        return go;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.effect = TextEffect.Shadow;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Color color, Action onClick,
        int fontSize = 28, float radius = 16f)
    {
        var go = Box(parent, name, color, radius);
        var b = go.AddComponent<Button>();
        b.targetGraphic = go.GetComponent<Image>();
        b.onClick.AddListener(onClick);
        if (label.Length > 0) Label(go.transform, "Label", label, fontSize, TextColor);
        return b;
    }

    public static T At<T>(this T component, Vector2 anchor, float width, float height, float x = 0, float y = 0) where T : Component
    {
        (component.GetComponent<UIRect>() ?? component.gameObject.AddComponent<UIRect>()).Anchored(anchor, width, height, x, y);
        return component;
    }

    public static GameObject At(this GameObject go, Vector2 anchor, float width, float height, float x = 0, float y = 0)
    {
        (go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>()).Anchored(anchor, width, height, x, y);
        return go;
    }

    public static GameObject Fill(this GameObject go, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        (go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>()).Stretch(left, top, right, bottom);
        return go;
    }

    public static T Fill<T>(this T component, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        component.gameObject.Fill(left, top, right, bottom);
        return component;
    }

    public static GameObject Hidden(this GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}
