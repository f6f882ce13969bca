namespace Telvoran.Game;

/// <summary>The shared house-video player; absent until house videos are built, so its calls do nothing.</summary>
public partial class Kro_VideoAd_qx : Component
{
    public static Kro_VideoAd_qx? mee;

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

    internal static void ResetStatics() => mee = null;
}

/// <summary>A frame on a screen where the shared house video shows.</summary>
public partial class KroVideoAdButton : Component
{
}
