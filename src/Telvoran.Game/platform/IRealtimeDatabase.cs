namespace Telvoran.Game;

/// <summary>
/// The realtime database, read and written by path. A path is a list of segments (the record's name, and
/// below it its children); the game registers success continuations only, which run on the main thread.
/// A failed request logs its own line and calls nothing.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Reads the node at <paramref name="path"/> as a <typeparamref name="T"/>; a missing node gives null.</summary>
    void Get<T>(IReadOnlyList<string> path, Action<T?> onSuccess) where T : class;

    /// <summary>Stores <paramref name="value"/> at <paramref name="path"/>, replacing what was there.</summary>
    void Put<T>(IReadOnlyList<string> path, T value, Action onSuccess);
}
