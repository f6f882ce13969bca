namespace Telvoran.Game;

/// <summary>What both kinds of house-video frame do alike: show a player's picture, hide it, and wait on their player.</summary>
static class HouseVideoFrame
{
    /// <summary>The picture at full opacity and the frame tappable.</summary>
    public static void Show(RawImage? image, Button? button, Texture2D? picture)
    {
        if (button != null) button.interactable = true;
        if (image == null) return;
        image.color = image.color with { a = 1f };
        image.raycastTarget = true;
        image.texture = picture;
    }

    /// <summary>See-through, not tappable, badge off.</summary>
    public static void Hide(RawImage? image, Button? button, GameObject? adSymbol)
    {
        if (button != null) button.interactable = false;
        if (image != null)
        {
            image.color = image.color with { a = 0f };
            // A see-through frame must not swallow clicks meant for what lies beneath.
            image.raycastTarget = false;
        }
        adSymbol?.SetActive(false);
    }

    /// <summary>
    /// Tests at once and then every second whether the player is prepared, then runs <paramref name="then"/>.
    /// Real time: a video handed to the paused level's pause page must still come up.
    /// </summary>
    public static System.Collections.IEnumerator WhenPrepared(VideoPlayer player, Action then)
    {
        while (!player.isPrepared) yield return new WaitForSecondsRealtime(1f);
        then();
    }

    /// <summary>Runs <paramref name="then"/> after real seconds, so the badge also comes up on a paused screen.</summary>
    public static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }
}
