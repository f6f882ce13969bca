namespace Telvoran.Game;

/// <summary>
/// A frame on a screen where the shared house video shows, with an AD badge; tapping it opens the playing
/// record's link. Hidden (see-through, not tappable) until the shared player has a picture for it.
/// </summary>
public class KroVideoAdButton : Component
{
    /// <summary>Counted shows of one frame are at least this far apart.</summary>
    public const float SecondsBetweenCountedShows = 4f;

    /// <summary>The counted shows (or a tap) after which the next show switches to the second record.</summary>
    public const int ShowsBeforeSwitch = 4;

    /// <summary>The frame size from the remote settings; (0, 0) keeps each frame's own.</summary>
    public static Vector2 VideoSizeFromYU;

    public GameObject? adSymbol;
    public RawImage? myRawImage;
    public Button? myButton;
    public UIRect? myRect;
    public float timeForCountertemp;

    Coroutine? _badge;

    static VideoPlayer? SharedPlayer => Kro_VideoAd_qx.mee.Exists() ? Kro_VideoAd_qx.mee.myvideoPlayer : null;

    protected override void OnEnable()
    {
        var player = SharedPlayer;
        if (player == null) hideVideoImage();
        else if (player.isPrepared) player.Play();
    }

    protected override void OnDisable() => SharedPlayer?.Pause();

    public void showVideoImage()
    {
        var player = SharedPlayer;
        if (player == null || !player.isPrepared)
        {
            GameLog.Error("Can't show Kro Video Ad in UI");
            return;
        }
        GameLog.Info("showVideoImage 1");
        var second = Kro_VideoAd_qx.VideoAdData2;
        // Once the second record plays there is nothing to switch to: showing it again must not switch again.
        if (Kro_VideoAd_qx.counterFirstLink == ShowsBeforeSwitch && !string.IsNullOrEmpty(second?.vlink) && !string.IsNullOrEmpty(second.goTo)
            && Kro_VideoAd_qx.VideoAdData_Current != second)
        {
            Kro_VideoAd_qx.VideoAdData_Current = second;
            Kro_VideoAd_qx.SetKrovideoLink(second.vlink);
            GameLog.Error("changed video..!" + OutsideText.Shown(second.vlink));
        }
        else
        {
            HouseVideoFrame.Show(myRawImage, myButton, player.texture);
            player.Play();
            StopCoroutine(_badge);
            _badge = gameObject.activeInHierarchy ? StartCoroutine(HouseVideoFrame.After(0.5f, delayAdsymbleshow)) : null;
            GameLog.Info("show video image");
            if (VideoSizeFromYU.X > 0 && myRect != null)
            {
                myRect.sizeDelta = VideoSizeFromYU;
                GameLog.Info("VideoSizeFromYU=" + Num(VideoSizeFromYU.X) + "_" + Num(VideoSizeFromYU.Y));
            }
        }
        float now = Time.time;
        if (timeForCountertemp == 0 || now > timeForCountertemp + SecondsBetweenCountedShows)
        {
            timeForCountertemp = now;
            Kro_VideoAd_qx.counterFirstLink++;
        }
        GameLog.Info("counterFirstLink=" + Kro_VideoAd_qx.counterFirstLink);
    }

    static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void hideVideoImage()
    {
        HouseVideoFrame.Hide(myRawImage, myButton, adSymbol);
        StopCoroutine(_badge);
        _badge = null;
    }

    public void delayAdsymbleshow()
    {
        adSymbol?.SetActive(true);
        var player = SharedPlayer;
        if (player != null && player.isPrepared) player.Play();
    }

    public void MDclickOnVideoad()
    {
        string? goTo = Kro_VideoAd_qx.VideoAdData_Current?.goTo;
        if (string.IsNullOrEmpty(goTo))
        {
            hideVideoImage();
            return;
        }
        ExitPopUp.setExpectedFocus();
        GameLog.Info("openUrl=" + OutsideText.Shown(goTo));
        OutsideApps.OpenUrl(goTo);
        Kro_VideoAd_qx.counterFirstLink = Kro_VideoAd_qx.counterFirstLink < ShowsBeforeSwitch ? ShowsBeforeSwitch : 0;
    }
}
