namespace Telvoran.Game;

/// <summary>
/// The exit confirmation's expected-focus rule, which the advert code relies on: a focus loss within two
/// seconds of <see cref="setExpectedFocus"/> is the game's own doing. The dialog itself comes later; until
/// a scene places one, the call is skipped.
/// </summary>
public sealed class ExitPopUp : Component
{
    public static ExitPopUp? instance;

    public bool expectedFocus = true;

    /// <summary>The remote settings can take the video offer off the exit dialog.</summary>
    public static bool needNoVideo;

    protected override void Awake() => instance = this;

    public static void setExpectedFocus()
    {
        if (!instance.Exists()) return;
        var popUp = instance!;
        popUp.expectedFocus = true;
        popUp.CancelInvoke(nameof(delayexpectedFocus));
        popUp.Invoke(nameof(delayexpectedFocus), 2f);
    }

    public void delayexpectedFocus() => expectedFocus = false;

    internal static void ResetStatics()
    {
        instance = null;
        needNoVideo = false;
    }
}
