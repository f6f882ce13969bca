using System.Text.Json;
using System.Text.Json.Nodes;

namespace Telvoran.Desktop.Settings;

/// <summary>
/// Reads the shipped settings and lays the player's file over them, key by key. A damaged player file costs
/// one log line and the shipped settings are used; the file itself is left alone for the player to fix.
/// </summary>
public static class SettingsLoader
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
    };

    static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = true };
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The shipped defaults beside the executable.</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");

    public static GameSettings Load(string shippedFile, string userFile)
    {
        var shipped = ReadObject(shippedFile, out string? shippedProblem);
        if (shippedProblem != null)
        {
            GameLog.Error("shipped settings " + shippedFile + " cannot be used (" + shippedProblem + "): built-in defaults used");
            shipped = new JsonObject(NodeOptions);
        }
        var defaults = Bind(shipped!, out string? bindProblem);
        if (defaults == null)
        {
            GameLog.Error("shipped settings " + shippedFile + " cannot be used (" + bindProblem + "): built-in defaults used");
            defaults = new GameSettings();
            shipped = new JsonObject(NodeOptions);
        }

        if (!File.Exists(userFile)) return defaults;

        var user = ReadObject(userFile, out string? userProblem);
        if (userProblem == null)
        {
            var merged = (JsonObject)shipped!.DeepClone();
            Overlay(merged, user!);
            var settings = Bind(merged, out userProblem);
            if (settings != null)
            {
                GameLog.Info("settings: " + userFile + " applied over the shipped defaults");
                return settings;
            }
        }
        GameLog.Warning("settings file " + userFile + " is damaged (" + userProblem + "): shipped defaults used");
        return defaults;
    }

    static JsonObject? ReadObject(string path, out string? problem)
    {
        problem = null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), NodeOptions, DocumentOptions);
            if (node is JsonObject obj) return obj;
            problem = "the top level is not a JSON object";
        }
        catch (JsonException e) { problem = "not valid JSON: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + e.Message; }
        return null;
    }

    static GameSettings? Bind(JsonObject obj, out string? problem)
    {
        problem = null;
        try
        {
            var settings = obj.Deserialize<GameSettings>(Json);
            if (settings != null) return settings;
            problem = "empty";
        }
        catch (JsonException e) { problem = "a value has the wrong type: " + e.Message; }
        return null;
    }

    /// <summary>Copies <paramref name="top"/> into <paramref name="into"/>: objects merge key by key, anything else replaces.</summary>
    static void Overlay(JsonObject into, JsonObject top)
    {
        foreach (var (key, value) in top)
        {
            if (value is JsonObject child && into[key] is JsonObject existing)
                Overlay(existing, child);
            else
                into[key] = value?.DeepClone();
        }
    }
}
