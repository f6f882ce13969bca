/*
 * Plays a promotional video in a frame of its own, using a static record that must be set before
 * the frame is enabled. Enabling gives the player the record's first address and prepares it; a
 * coroutine waits until it is ready, then shows the picture and, half a second later, the badge. A
 * playback error hides the frame and sends the second address down the same path.
 */
namespace Telvoran.Game;

/// <summary>
/// A frame with its own player and its own record (the third house-video record), for an extra promotion:
/// no counting and no record switching; a playback error retries with the record's second address twice.
/// </summary>
public class KroVideoExtra : Component
{
    public static Vlinks? VideoAdData_Current;
    /// <summary>
    /// Shared by all frames of this class. With a limit of 2, errors 1 and 2 each allow another try
    /// and error 3 ends them until ResetStatics.
    /// </summary>
    public static int counterForError;

    public VideoPlayer? myvideoPlayer;
    public GameObject? adSymbol;
    public RawImage? myRawImage;
    public Button? myButton;
    public UIRect? myRect;

    Coroutine? _preparing, _badge;

    protected override void Awake()
    {
        if (myvideoPlayer != null) myvideoPlayer.errorReceived += OnVideoError;
        hideVideoImage();
    }

    protected override void OnDestroy()
    {
        if (myvideoPlayer != null) myvideoPlayer.errorReceived -= OnVideoError;
    }

    protected override void OnEnable()
    {
        if (myvideoPlayer == null) return;
        myvideoPlayer.url = VideoAdData_Current?.vlink ?? "";
        if (myvideoPlayer.url.Length > 0) enableAndPrepareVideo();
    }

    protected override void OnDisable() => myvideoPlayer?.Pause();

    public void enableAndPrepareVideo()
    {
        var player = myvideoPlayer;
        if (player == null) return;
        // Tested before the error limit, so a player that is already prepared still shows after
        // the retries are used up.
        if (player.isPrepared)
        {
            showVideoImage();
            return;
        }
        if (counterForError > Kro_VideoAd_qx.RetriesPerRun) return;
        player.Prepare();
        // Ends an earlier wait, so that showVideoImage does not run twice for one video.
        StopCoroutine(_preparing);
        _preparing = StartCoroutine(HouseVideoFrame.WhenPrepared(player, () =>
        {
            _preparing = null;
            showVideoImage();
        }));
    }

    public void showVideoImage()
    {
        if (myvideoPlayer == null) return;
        HouseVideoFrame.Show(myRawImage, myButton, myvideoPlayer.texture);
        myvideoPlayer.Play();
        StopCoroutine(_badge);
        _badge = gameObject.activeInHierarchy ? StartCoroutine(HouseVideoFrame.After(0.5f, delayAdsymbleshow)) : null;
    }

    public void delayAdsymbleshow()
    {
        adSymbol?.SetActive(true);
        if (myvideoPlayer != null && myvideoPlayer.isPrepared) myvideoPlayer.Play();
    }

    public void hideVideoImage()
    {
        HouseVideoFrame.Hide(myRawImage, myButton, adSymbol);
        StopCoroutine(_badge);
        _badge = null;
    }

    void OnVideoError(VideoPlayer player, string message)
    {
        GameLog.Error("extra house video cannot be played: " + message);
        // After the last error no new wait replaces this one, so it would keep polling the failed
        // player.
        StopCoroutine(_preparing);
        _preparing = null;
        hideVideoImage();
        counterForError++;
        if (counterForError > Kro_VideoAd_qx.RetriesPerRun || myvideoPlayer == null) return;
        myvideoPlayer.url = VideoAdData_Current?.vlink2 ?? "";
        if (myvideoPlayer.url.Length > 0) enableAndPrepareVideo();
    }

    public void MDclickOnVideoad()
    {
        string? goTo = VideoAdData_Current?.goTo;
        if (string.IsNullOrEmpty(goTo))
        {
            hideVideoImage();
            return;
        }
        ExitPopUp.setExpectedFocus();
        OutsideApps.OpenUrl(goTo);
    }

    /// <summary>
    /// Runs from Kro_VideoAd_qx.ResetStatics, so both error counts return to zero together.
    /// </summary>
    internal static void ResetStatics()
    {
        VideoAdData_Current = null;
        counterForError = 0;
    }
}
