namespace Telvoran.Game;

/// <summary>
/// The two pop-in animations every pop-up shares: the panel sliding down into place and the close button
/// growing in late, so a player reads the offer before the way out appears. Both run on real time, so a
/// pop-up opened over a paused screen still arrives.
/// </summary>
public static class PopUpMotion
{
    public const float SlideFromY = 1000f;
    public const float CloseGrowDelay = 2.5f;
    public const float CloseGrowSeconds = 0.5f;

    /// <summary>Puts the panel at its local origin, then moves it from local y = 1000 back there.</summary>
    public static void SlideIn(GameObject? popUp, float seconds)
    {
        if (popUp == null) return;
        popUp.transform.localPosition = Vector3.Zero;
        iTween.MoveFrom(popUp, iTween.Hash(
            "y", SlideFromY,
            "time", seconds,
            "islocal", true,
            "ignoretimescale", true,
            "easeType", iTween.EaseType.spring));
    }

    /// <summary>Scales the close button from nothing to its normal size, 2.5 seconds from now.</summary>
    public static void GrowCloseButton(GameObject? closeButton)
    {
        if (closeButton == null) return;
        iTween.ScaleFrom(closeButton, iTween.Hash(
            "x", 0f,
            "y", 0f,
            "time", CloseGrowSeconds,
            "delay", CloseGrowDelay,
            "ignoretimescale", true,
            "easeType", iTween.EaseType.spring));
    }

    /// <summary>The dimmed canvas a pop-up sits on, kept for the whole run, and its centred panel with its title, if any.</summary>
    public static GameObject Canvas(string name, int sortingOrder, float width, float height, string? title, out GameObject popUp)
    {
        var canvas = UiKit.Canvas(name, sortingOrder);
        canvas.SetActive(false);
        GameObject.DontDestroyOnLoad(canvas); // kept from here: the pop-up hides itself as it wakes
        UiKit.Dimmer(canvas.transform, "Dimmer");
        popUp = UiKit.Box(canvas.transform, "PopUp", UiKit.PanelColor, 24f).At(UiKit.Center, width, height);
        if (title != null) UiKit.Label(popUp.transform, "Title", title, 40, UiKit.Accent).At(UiKit.Top, width - 40, 64, 0, -20);
        return canvas;
    }
}
