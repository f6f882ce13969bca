namespace Telvoran.Game;

/// <summary>Analytics reports. Each guarded report is dropped, with a log line, until the service is ready.</summary>
public partial class Firebase_Manager_qx
{
    /// <summary>Set once the analytics service has started.</summary>
    public static bool isInitDone;

    public static void fireLCompleted(int selectedCar)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLCompleted");
            return;
        }
        Analytics.Send("level_up", ("level", UIManager.CurrentSelectedLevel), ("car", selectedCar), ("vcount", countWatchedVideo));
    }

    public static void fireLFail(int selectedCar, failCoz reasonOfFail)
    {
        if (!isInitDone)
        {
            GameLog.Error("fire not inited fireLFail");
            return;
        }
        Analytics.Send("level_end", ("level", UIManager.CurrentSelectedLevel), ("car", selectedCar),
            ("failcoz", reasonOfFail.ToString()), ("vcount", countWatchedVideo));
    }
}

/// <summary>Where analytics events go; a logging stand-in until the analytics service is wired in.</summary>
public static class Analytics
{
    public static Action<string, (string Name, object Value)[]>? Sink;

    public static void Send(string eventName, params (string Name, object Value)[] parameters)
    {
        if (Sink != null) { Sink(eventName, parameters); return; }
        GameLog.Info("analytics " + eventName + " " + string.Join(", ", parameters.Select(p => p.Name + "=" + p.Value)));
    }
}
