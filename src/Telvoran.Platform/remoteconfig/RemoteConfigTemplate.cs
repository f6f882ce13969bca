using System.Text.Json;

namespace Telvoran.Platform;

/// <summary>
/// Reads a Remote Config template, the JSON document the console exports and the REST API returns:
/// <c>parameters</c> (and those of each of the <c>parameterGroups</c>) with <c>defaultValue.value</c>. A
/// parameter that asks for the in-app default, or has no default value, is absent from the set; conditional
/// values are not evaluated, the default serves.
/// </summary>
public static class RemoteConfigTemplate
{
    /// <summary>The key → value set of <paramref name="json"/>, or null with <paramref name="error"/> when the
    /// document is not a template. Parameters of the wrong shape are left out and named in <paramref name="skipped"/>.</summary>
    public static Dictionary<string, string>? Parse(string json, out string error, List<string>? skipped = null)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the template is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var parameters) && !ReadParameters(parameters, "parameters", values, skipped, out error))
                return null;
            if (root.TryGetProperty("parameterGroups", out var groups))
            {
                if (groups.ValueKind != JsonValueKind.Object)
                {
                    error = "\"parameterGroups\" is not an object";
                    return null;
                }
                foreach (var group in groups.EnumerateObject())
                {
                    if (group.Value.ValueKind != JsonValueKind.Object || !group.Value.TryGetProperty("parameters", out var inGroup))
                    {
                        skipped?.Add("parameterGroups." + group.Name);
                        continue;
                    }
                    if (!ReadParameters(inGroup, "parameterGroups." + group.Name + ".parameters", values, skipped, out error)) return null;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
    }

    static bool ReadParameters(JsonElement parameters, string where, Dictionary<string, string> values, List<string>? skipped, out string error)
    {
        error = "";
        if (parameters.ValueKind != JsonValueKind.Object)
        {
            error = "\"" + where + "\" is not an object";
            return false;
        }
        foreach (var p in parameters.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                skipped?.Add(p.Name);
                continue;
            }
            if (!p.Value.TryGetProperty("defaultValue", out var dv)) continue;
            if (dv.ValueKind != JsonValueKind.Object)
            {
                skipped?.Add(p.Name);
                continue;
            }
            if (dv.TryGetProperty("useInAppDefault", out var inApp) && inApp.ValueKind == JsonValueKind.True) continue;
            if (dv.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String) values[p.Name] = value.GetString()!;
            else if (dv.TryGetProperty("value", out _)) skipped?.Add(p.Name);
        }
        return true;
    }
}
