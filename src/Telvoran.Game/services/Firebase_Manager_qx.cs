namespace Telvoran.Game;

/// <summary>
/// The online-services manager. For now it carries only the run-wide values the level and result
/// screens share; the services themselves join it later.
/// </summary>
public partial class Firebase_Manager_qx : Component
{
    public static Firebase_Manager_qx? mee;

    /// <summary>
    /// Reason sent with the next level-failed report. Each failure path records its own (give-up, water,
    /// time-out); it is back to <see cref="failCoz.slipped"/> once a report has gone out or the run continued.
    /// </summary>
    public static failCoz currentReason = failCoz.slipped;

    /// <summary>In-level watch-video marker presses since the last level-start report.</summary>
    public static int countWatchedVideo;

    protected override void Awake() => mee = this;

    internal static void ResetStatics()
    {
        mee = null;
        currentReason = failCoz.slipped;
        countWatchedVideo = 0;
        isInitDone = false;
        Analytics.Sink = null;
    }
}
