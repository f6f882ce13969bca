namespace Telvoran.Game;

/// <summary>
/// The one house-video player of the run, shared by every screen's frame: the record now playing, the switch
/// to the second record, and the retries with the record's second address after a playback error.
/// </summary>
public class Kro_VideoAd_qx : Component
{
    /// <summary>Playback errors after which no further address is tried in this run.</summary>
    public const int RetriesPerRun = 2;

    public static Kro_VideoAd_qx? mee;

    /// <summary>The house-video records read at start-up, and the one whose video plays (its goTo is the tap target).</summary>
    public static Vlinks? VideoAdData1, VideoAdData2, VideoAdData_Current;

    /// <summary>The address given to the player.</summary>
    public static string videoStaticLink = "";

    /// <summary>The frame now showing the video.</summary>
    public static KroVideoAdButton? foundVideoImage;

    /// <summary>Counted shows; at 4 the next show switches to the second record.</summary>
    public static int counterFirstLink;

    public static int counterForError;

    public VideoPlayer? myvideoPlayer;

    Coroutine? _preparing;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        mee = this;
        if (myvideoPlayer != null) myvideoPlayer.errorReceived += VideoErrorEventHandler;
    }

    protected override void OnDisable() => myvideoPlayer?.Stop();

    protected override void OnDestroy()
    {
        if (myvideoPlayer != null) myvideoPlayer.errorReceived -= VideoErrorEventHandler;
        if (mee == this) mee = null;
    }

    /// <summary>Points the shared player at an address and prepares it; an empty address keeps the one before.</summary>
    public static void SetKrovideoLink(string? videoFileURl)
    {
        if (!mee.Exists()) return;
        if (string.IsNullOrEmpty(videoFileURl)) GameLog.Error("Alredy or not SetvideoLink, missing..!");
        else
        {
            videoStaticLink = videoFileURl;
            GameLog.Info("house video link: " + OutsideText.Shown(videoFileURl));
        }
        var player = mee.myvideoPlayer;
        if (player == null) return;
        player.source = VideoSource.Url;
        player.url = videoStaticLink;
        mee.enableAndPrepareVideo();
    }

    public void enableAndPrepareVideo()
    {
        var player = myvideoPlayer;
        if (player == null) return;
        if (player.isPrepared)
        {
            GameLog.Info("Kro video is already Prepared..!");
            if (foundVideoImage.Exists()) foundVideoImage.showVideoImage();
            else GameLog.Error("foundVideoImage=");
            return;
        }
        // Given up for this run: a screen that opens later must not fetch and decode the failing video again.
        if (counterForError > RetriesPerRun)
        {
            GameLog.Warning("house video: given up after " + counterForError + " playback errors in this run");
            return;
        }
        GameLog.Info("Kro video isPreparing..!");
        player.Prepare();
        StopCoroutine(_preparing);
        _preparing = StartCoroutine(HouseVideoFrame.WhenPrepared(player, () =>
        {
            _preparing = null;
            if (foundVideoImage.Exists()) foundVideoImage.showVideoImage();
            else player.Pause();
        }));
    }

    /// <summary>Shows the shared video in the frame a screen hands over when it opens.</summary>
    public static void showVideoAdHere(KroVideoAdButton? foundVideoImage)
    {
        GameLog.Error("showVideoAdHere...........0 ");
        if (!mee.Exists()) return;
        if (Kro_VideoAd_qx.foundVideoImage != null) hide();
        Kro_VideoAd_qx.foundVideoImage = foundVideoImage;
        if (string.IsNullOrEmpty(mee.myvideoPlayer?.url)) GameLog.Error("KroVideourl Empty");
        else mee.enableAndPrepareVideo();
        GameLog.Error("showVideoAdHere...........1 ");
    }

    /// <summary>Pauses the shared player and hides the frame that showed it.</summary>
    public static void hide()
    {
        if (mee.Exists()) mee.myvideoPlayer?.Pause();
        if (foundVideoImage.Exists()) foundVideoImage.hideVideoImage();
    }

    public void VideoErrorEventHandler(VideoPlayer player, string message)
    {
        GameLog.Error("house video cannot be played: " + message);
        StopCoroutine(_preparing);
        _preparing = null;
        hide();
        counterForError++;
        if (counterForError > RetriesPerRun) return;
        GameLog.Error("Video Ad, setting new link..!+vlink2");
        SetKrovideoLink(VideoAdData_Current?.vlink2 ?? "");
    }

    internal static void ResetStatics()
    {
        mee = null;
        VideoAdData1 = VideoAdData2 = VideoAdData_Current = null;
        videoStaticLink = "";
        foundVideoImage = null;
        counterFirstLink = 0;
        counterForError = 0;
        KroVideoAdButton.VideoSizeFromYU = Vector2.Zero;
        KroVideoExtra.ResetStatics();
    }
}
