namespace Telvoran.Game;

/// <summary>
/// Holds the reminder texts of the start-up scene for the whole run: entry 0 is the body of the 12-hour
/// reminder, entry 1 the body of the 24-hour and the 48-hour ones. The scheduling is the services manager's.
/// </summary>
public sealed class NotificationController : Component
{
    public static NotificationController? instance;

    public List<string> LocalNotifications = new();

    protected override void Awake() => instance = this;

    protected override void Start() => GameLog.Error("-------------- DateNow=" + OnlineServices.Notifications.Now);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
