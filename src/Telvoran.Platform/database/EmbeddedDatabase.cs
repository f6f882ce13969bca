using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Telvoran.Platform;

/// <summary>
/// The database when no server is set: one JSON document in the user data folder, first seeded from a
/// document in the content folder, read and written by the same paths as the REST database and answering on
/// the main thread like it. Every write replaces the file atomically; a damaged file is moved aside and the
/// store starts again from the seed.
/// </summary>
public sealed class EmbeddedDatabase : IRealtimeDatabase
{
    const string What = "local database";
    readonly object _gate = new();
    readonly string _file;
    readonly MainThreadQueue _queue;
    readonly Task<JsonObject> _loading;
    JsonObject? _loaded;

    /// <param name="seed">The starting document's text, or null when there is none.</param>
    public EmbeddedDatabase(string file, Func<string?> seed, MainThreadQueue queue)
    {
        _file = file;
        _queue = queue;
        // Read on another thread: the game's start-up would otherwise wait for the file (or the seed, through the
        // request layer) though nothing asks the store anything until later; the first question waits for it.
        _loading = Task.Run(() => Load(DataFile.Read(file, What), file, moveAside: true) ?? Load(seed(), "the seed document", moveAside: false)
            ?? new JsonObject());
    }

    // Only under _gate.
    JsonObject Root => _loaded ??= _loading.GetAwaiter().GetResult();

    JsonObject? Load(string? text, string source, bool moveAside)
    {
        if (text == null) return null;
        try
        {
            // Duplicate names are refused here: the node tree would otherwise throw on first use, far from the load.
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64, AllowDuplicateProperties = false }) is JsonObject obj) return obj;
            Damaged(source, "the top level is not a JSON object", moveAside);
        }
        catch (JsonException e)
        {
            Damaged(source, e.Message, moveAside);
        }
        return null;
    }

    void Damaged(string source, string reason, bool moveAside)
    {
        if (moveAside) DataFile.MoveAside(_file, What, reason);
        else GameLog.Error(What + ": " + source + " cannot be used (" + reason + "); the store starts empty");
    }

    public void Get<T>(IReadOnlyList<string> path, Action<T?> onSuccess, Action<string>? onFailure = null) where T : class
    {
        if (DatabaseRecords.Refused(path, "read", onFailure)) return;
        string json;
        lock (_gate) json = Find(path)?.ToJsonString() ?? "null";
        if (!DatabaseRecords.TryRead<T>(json, out var value, out string error))
        {
            DatabaseRecords.Failed("database: " + DatabaseRecords.Shown(path) + ": ", error, onFailure);
            return;
        }
        _queue.Post(() => onSuccess(value));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are plain classes of strings and numbers from the game's assemblies, which the natively compiled build keeps whole; their converters are compiled in.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Records are plain classes of strings and numbers from the game's assemblies, which the natively compiled build keeps whole; their converters are compiled in.")]
    public void Put<T>(IReadOnlyList<string> path, T value, Action<DatabaseReply> onSuccess, Action<string>? onFailure = null)
    {
        if (DatabaseRecords.Refused(path, "written", onFailure)) return;
        var node = JsonSerializer.SerializeToNode(value, DatabaseRecords.Json);
        string body = node?.ToJsonString() ?? "null";
        bool saved;
        lock (_gate)
        {
            JsonTree.Place(Root, path, node);
            saved = DataFile.Write(_file, Root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), What);
        }
        // Answered as the REST interface answers a PUT: 200 and the stored value.
        if (saved) _queue.Post(() => onSuccess(new DatabaseReply("", 200, body)));
        else if (onFailure != null) _queue.Post(() => onFailure("the " + What + " file could not be saved"));
    }

    JsonNode? Find(IReadOnlyList<string> path)
    {
        JsonNode? node = Root;
        foreach (var segment in path)
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(segment, out node)) return null;
        }
        return node;
    }
}
