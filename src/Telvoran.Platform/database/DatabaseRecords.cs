using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Telvoran.Platform;

/// <summary>
/// What both database clients share: the paths the database accepts, and the JSON of its records (the
/// members are the records' own field names; a member a record lacks keeps its default).
/// </summary>
public static class DatabaseRecords
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 32,
    };

    /// <summary>Why the database would refuse <paramref name="path"/>, or null: each segment is a key, and keys
    /// hold none of ".", "#", "$", "[", "]", "/" nor a control character.</summary>
    public static string? Refusal(IReadOnlyList<string> path)
    {
        if (path.Count == 0) return "an empty path";
        foreach (var segment in path)
        {
            if (string.IsNullOrEmpty(segment)) return "an empty path segment";
            foreach (char c in segment)
                if (c is '.' or '#' or '$' or '[' or ']' or '/' || char.IsControl(c))
                    return "the key '" + OutsideText.Shown(segment) + "' holds a character the database refuses in keys";
        }
        return null;
    }

    /// <summary>True, after one log line and <paramref name="onFailure"/>, when the database would refuse the
    /// path; nothing is then asked of it.</summary>
    public static bool Refused(IReadOnlyList<string> path, string doing, Action<string>? onFailure = null)
    {
        string? refusal = Refusal(path);
        if (refusal == null) return false;
        Failed("database: " + Shown(path) + " not " + doing + ": ", refusal, onFailure);
        return true;
    }

    /// <summary>A request that failed: one warning, <paramref name="logPrefix"/> + the reason, then the caller's
    /// failure continuation, if it gave one.</summary>
    public static void Failed(string logPrefix, string reason, Action<string>? onFailure)
    {
        GameLog.Warning(logPrefix + reason);
        onFailure?.Invoke(reason);
    }

    /// <summary>The path as the REST address's part below the base: each segment percent-encoded as one segment.</summary>
    public static string Encode(IReadOnlyList<string> path) => string.Join("/", path.Select(Uri.EscapeDataString));

    public static string Shown(IReadOnlyList<string> path) => OutsideText.Shown(string.Join("/", path));

    /// <summary>Reads a node's JSON as <typeparamref name="T"/>; "null" is a missing node. False, with
    /// <paramref name="error"/>, for a body that is not JSON or not of the record's shape.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are plain classes of strings and numbers from the game's assemblies, which the natively compiled build keeps whole; their converters are compiled in.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Records are plain classes of strings and numbers from the game's assemblies, which the natively compiled build keeps whole; their converters are compiled in.")]
    public static bool TryRead<T>(string json, out T? value, out string error) where T : class
    {
        value = null;
        error = "";
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Json);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            error = "the answer is not a record of the expected shape: " + e.Message;
            return false;
        }
    }
}
