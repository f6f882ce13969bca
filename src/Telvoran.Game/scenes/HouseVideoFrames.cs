namespace Telvoran.Game;

/// <summary>
/// Builds the small house-video frames the screens place: the picture, the tap target and an "AD" badge,
/// see-through and not tappable until a video shows in them.
/// </summary>
public static class HouseVideoFrames
{
    public const float Width = 240, Height = 136;

    /// <summary>A frame for the shared house video, placed at <paramref name="anchor"/> with an offset.</summary>
    public static KroVideoAdButton Add(Transform parent, string name, Vector2 anchor, float x, float y)
    {
        var go = Build(parent, name, anchor, x, y, out var image, out var button, out var badge);
        var frame = go.AddComponent<KroVideoAdButton>();
        frame.myRawImage = image;
        frame.myButton = button;
        frame.myRect = go.GetComponent<UIRect>();
        frame.adSymbol = badge;
        button.onClick.AddListener(frame.MDclickOnVideoad);
        frame.hideVideoImage();
        return frame;
    }

    /// <summary>A frame with a player of its own, for the extra promotion (the third record).</summary>
    public static KroVideoExtra AddExtra(Transform parent, string name, Vector2 anchor, float x, float y)
    {
        var go = Build(parent, name, anchor, x, y, out var image, out var button, out var badge);
        // Made hidden so the fields are in place when it wakes.
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        var extra = go.AddComponent<KroVideoExtra>();
        extra.myvideoPlayer = go.AddComponent<VideoPlayer>();
        extra.myRawImage = image;
        extra.myButton = button;
        extra.myRect = go.GetComponent<UIRect>();
        extra.adSymbol = badge;
        button.onClick.AddListener(extra.MDclickOnVideoad);
        go.SetActive(wasActive);
        return extra;
    }

    static GameObject Build(Transform parent, string name, Vector2 anchor, float x, float y, out RawImage image, out Button button, out GameObject badge)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().Anchored(anchor, Width, Height, x, y);
        image = go.AddComponent<RawImage>();
        button = go.AddComponent<Button>();
        button.targetGraphic = image;
        badge = UiKit.Box(go.transform, "adSymbol", UiKit.Accent, 5).At(UiKit.BottomLeft, 38, 22, 6, 6);
        UiKit.Label(badge.transform, "AdLabel", "AD", 15, Color.FromHex(0x1B2538));
        badge.SetActive(false);
        return go;
    }
}
