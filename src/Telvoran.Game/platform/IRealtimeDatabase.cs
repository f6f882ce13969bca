namespace Telvoran.Game;

/// <summary>
/// The realtime database, read and written by path. A path is a list of segments (the record's name, and
/// below it its children); continuations run on the main thread. A failed request logs its own line and
/// calls only <c>onFailure</c>, with the reason, when one is given: a screen waiting for the answer can say so.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Reads the node at <paramref name="path"/> as a <typeparamref name="T"/>; a missing node gives null.</summary>
    void Get<T>(IReadOnlyList<string> path, Action<T?> onSuccess, Action<string>? onFailure = null) where T : class;

    /// <summary>Stores <paramref name="value"/> at <paramref name="path"/>, replacing what was there; the
    /// continuation hears the server's answer.</summary>
    void Put<T>(IReadOnlyList<string> path, T value, Action<DatabaseReply> onSuccess, Action<string>? onFailure = null);
}

/// <summary>A write's answer: the error text (empty when it went well), the HTTP status and the body.</summary>
public readonly record struct DatabaseReply(string Error, int StatusCode, string Body);
