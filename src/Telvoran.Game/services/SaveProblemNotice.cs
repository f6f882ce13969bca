namespace Telvoran.Game;

/// <summary>
/// Tells the player once when progress stops reaching the disk (a full disk, an unwritable folder). The store
/// keeps everything in memory and tries again with every change, so the notice only warns; it shows again
/// only after saving has worked in between.
/// </summary>
public static class SaveProblemNotice
{
    public const string Message = "Progress cannot be saved right now (is the disk full?). The game keeps it and tries again.";

    static bool _shown;

    /// <summary>Called once a frame by the host.</summary>
    public static void Update()
    {
        bool failing = PrefStore.Current.SaveFailing;
        if (failing && !_shown)
        {
            _shown = true;
            GameLog.Warning("notice: " + Message);
            ToastOverlay.Show(Message);
        }
        else if (!failing) _shown = false;
    }

    internal static void ResetStatics() => _shown = false;
}
