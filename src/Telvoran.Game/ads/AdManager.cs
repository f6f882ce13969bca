namespace Telvoran.Game;

/// <summary>
/// The advert manager of the start-up scene. Until the advert system is built it has no scene object,
/// so every caller finds <see cref="instance"/> absent and skips its advert step, as a level started on
/// its own does.
/// </summary>
public partial class AdManager : Component
{
    public static AdManager? instance;

    /// <summary>The callback of the pending rewarded video, if a screen waits for one.</summary>
    public RewardVideoCallback? RewardSuccessEvent;

    protected override void Awake() => instance = this;

    public virtual void RunActions(PageType CurrentPage, int LvlNo)
        => GameLog.Error("----- RunActions pageType=" + CurrentPage + " LvlNo=" + LvlNo);

    /// <summary>Asks for a rewarded video; the answer comes through the callback.</summary>
    public virtual void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback) => RewardSuccessEvent = SuccessCallback;

    internal static void ResetStatics() => instance = null;
}
