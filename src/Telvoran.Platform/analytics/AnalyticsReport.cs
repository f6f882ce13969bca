namespace Telvoran.Platform;

public enum ReportKind { Event, UserProperty, Screen }

/// <summary>One analytics report as it leaves the game: an event with its parameters, a user property with
/// its value, or a current screen with its class.</summary>
public sealed record AnalyticsReport(DateTime Time, ReportKind Kind, string Name, Parameter[] Parameters, string Value = "", string ScreenClass = "")
{
    public string KindName => Kind switch
    {
        ReportKind.Event => "event",
        ReportKind.UserProperty => "userProperty",
        _ => "screen",
    };
}
