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

    /// <summary>A focus-loss gift has been handed out in this run.</summary>
    public static bool givenUnlockForNotfocused;

    // Until the dialog brings its gift rules, an unexpected focus loss only sends the gift's notification, once a run.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || expectedFocus || givenUnlockForNotfocused) return;
        givenUnlockForNotfocused = true;
        GameLog.Info("unExpected Focus lost..!");
        Firebase_Manager_qx.emmediateNotification("Congratulations..! New Car Unlocked..!");
    }

    internal static void ResetStatics()
    {
        instance = null;
        needNoVideo = false;
        givenUnlockForNotfocused = false;
    }
}
