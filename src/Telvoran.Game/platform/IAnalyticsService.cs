namespace Telvoran.Game;

/// <summary>An analytics event parameter: a 64-bit integer or a text.</summary>
public readonly struct Parameter
{
    public Parameter(string name, long value)
    {
        Name = name;
        IntValue = value;
        TextValue = null;
    }

    public Parameter(string name, string value)
    {
        Name = name;
        IntValue = 0;
        TextValue = value ?? "";
    }

    public string Name { get; }
    public long IntValue { get; }

    /// <summary>The text value, or null for an integer parameter.</summary>
    public string? TextValue { get; }

    public bool IsText => TextValue != null;
}

/// <summary>The names the analytics client library gives its predefined events and parameters.</summary>
public static class FirebaseAnalytics
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevel = "level";
}

/// <summary>Where every analytics report leaves the game: events, user properties and current screens.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, params Parameter[] parameters);

    void SetUserProperty(string name, string value);

    void SetCurrentScreen(string screenName, string screenClass);
}
