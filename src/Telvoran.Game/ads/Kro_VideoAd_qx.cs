namespace Telvoran.Game;

/// <summary>The shared house-video player; absent until house videos are built, so its calls do nothing.</summary>
public partial class Kro_VideoAd_qx : Component
{
    public static Kro_VideoAd_qx? mee;

    /// <summary>The house-video records read at start-up, and the one whose video the house advert plays.</summary>
    public static Vlinks? VideoAdData1, VideoAdData2, VideoAdData_Current;

    protected override void Awake() => mee = this;

    public static void showVideoAdHere(KroVideoAdButton? foundVideoImage)
    {
        if (!mee.Exists()) return;
        mee.ShowIn(foundVideoImage);
    }

    public static void hide()
    {
        if (!mee.Exists()) return;
        mee.HideCurrent();
    }

    protected virtual void ShowIn(KroVideoAdButton? frame) { }
    protected virtual void HideCurrent() { }

    /// <summary>Sets the address the house video player loads; until the player is built it only logs it.</summary>
    public static void SetKrovideoLink(string? link) => GameLog.Info("house video link: " + OutsideText.Shown(link ?? ""));

    internal static void ResetStatics()
    {
        mee = null;
        VideoAdData1 = VideoAdData2 = VideoAdData_Current = null;
        KroVideoAdButton.VideoSizeFromYU = Vector2.Zero;
        KroVideoExtra.VideoAdData_Current = null;
    }
}

/// <summary>A frame on a screen where the shared house video shows.</summary>
public partial class KroVideoAdButton : Component
{
    /// <summary>The video frame's size set by the remote settings; (0, 0) keeps the frame's own.</summary>
    public static Vector2 VideoSizeFromYU;
}

/// <summary>The extra house video's record holder; the player itself comes with the house videos.</summary>
public partial class KroVideoExtra : Component
{
    public static Vlinks? VideoAdData_Current;
}
