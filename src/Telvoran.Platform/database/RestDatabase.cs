/*
 * Turns typed record reads and writes into JSON text requests. Get and Put take the same route:
 * DatabaseRecords checks the path, Address builds the URL, the request layer carries it, and the
 * callback ends in onSuccess or DatabaseRecords.Failed. Nothing changes after construction, so
 * calls need no order among themselves.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Telvoran.Platform;

/// <summary>
/// The realtime database over its REST protocol: GET and PUT of <c>{base}{path}.json</c>, through the request
/// layer. A path the database would refuse is refused here, before any request leaves.
/// </summary>
public sealed class RestDatabase : IRealtimeDatabase
{
    readonly string _base;
    readonly IRequestLayer _requests;

    /// <param name="baseUrl">The database's base address, ending in "/".</param>
    public RestDatabase(string baseUrl, IRequestLayer requests)
    {
        // Address joins base and path with nothing between them, so without the slash the two
        // would run together.
        if (!baseUrl.EndsWith('/')) throw new ArgumentException("the database base address must end in \"/\"", nameof(baseUrl));
        _base = baseUrl;
        _requests = requests;
    }

    public void Get<T>(IReadOnlyList<string> path, Action<T?> onSuccess, Action<string>? onFailure = null) where T : class
    {
        if (DatabaseRecords.Refused(path, "read", onFailure)) return;
        // The callback can run before GetText returns, when the layer refuses the address;
        // otherwise it comes in a later frame.
        _requests.GetText(Address(path), DownloadKind.Record, result =>
        {
            if (!result.Ok)
            {
                DatabaseRecords.Failed("database: " + DatabaseRecords.Shown(path) + " could not be read: ", result.Error, onFailure);
                return;
            }
            // A delivered answer can still fail here, if its text does not read as T.
            if (!DatabaseRecords.TryRead<T>(result.Text, out var value, out string error))
            {
                DatabaseRecords.Failed("database: " + DatabaseRecords.Shown(path) + ": ", error, onFailure);
                return;
            }
            onSuccess(value);
        });
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are plain classes of strings and numbers from the game's assemblies, which the natively compiled build keeps whole; their converters are compiled in.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Records are plain classes of strings and numbers from the game's assemblies, which the natively compiled build keeps whole; their converters are compiled in.")]
    public void Put<T>(IReadOnlyList<string> path, T value, Action<DatabaseReply> onSuccess, Action<string>? onFailure = null)
    {
        if (DatabaseRecords.Refused(path, "written", onFailure)) return;
        // Serialized before the request starts, so later changes to value do not reach the body,
        // and a serializer exception leaves through Put, not onFailure.
        string body = JsonSerializer.Serialize(value, DatabaseRecords.Json);
        _requests.PutText(Address(path), body, DownloadKind.Record, result =>
        {
            // Unlike in Get, the answer's text is handed on unparsed.
            if (result.Ok) onSuccess(new DatabaseReply("", result.Status, result.Text));
            else DatabaseRecords.Failed("database: " + DatabaseRecords.Shown(path) + " could not be written: ", result.Error, onFailure);
        });
    }

    string Address(IReadOnlyList<string> path) => _base + DatabaseRecords.Encode(path) + ".json";
}
