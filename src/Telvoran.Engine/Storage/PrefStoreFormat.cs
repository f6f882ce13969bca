using System.Buffers;
using System.Text.Json;

namespace Telvoran.Engine;

/// <summary>
/// The store file, UTF-8 JSON:
/// <code>
/// {"version":1,"values":{"PlayerName":{"string":"Ana"},"SoundVolume":{"float":0.5},"TotalCoins":{"int":500}}}
/// </code>
/// Each value is an object with exactly one member naming its type: "int" (a 32-bit integer), "float" (a
/// number, or one of the texts "NaN", "Infinity", "-Infinity") or "string". Keys are written in ordinal
/// order so two stores with the same content are the same bytes. Anything else is a damaged file.
/// </summary>
internal static class PrefStoreFormat
{
    public const int Version = 1;

    /// <summary>Larger than any real store by far; a bigger file is garbage and is not read into memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    /// <summary>Texts as UTF-8, unescaped where JSON allows, so the file is no larger than what it holds.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = PlainJsonEncoder.Instance };

    public static void WriteFile(Utf8JsonWriter json, List<KeyValuePair<string, PrefValue>> sorted)
    {
        json.WriteStartObject();
        json.WriteNumber("version", Version);
        json.WriteStartObject("values");
        foreach (var (key, value) in sorted)
        {
            json.WriteStartObject(key);
            switch (value.Kind)
            {
                case PrefKind.Int: json.WriteNumber("int", value.IntValue); break;
                case PrefKind.Float: json.WritePropertyName("float"); WriteFloat(json, value.FloatValue); break;
                default: json.WriteString("string", value.StringValue); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>The plain key → value view printed for players and tests.</summary>
    public static string Export(List<KeyValuePair<string, PrefValue>> sorted)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = PlainJsonEncoder.Instance }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in sorted)
            {
                json.WritePropertyName(key);
                switch (value.Kind)
                {
                    case PrefKind.Int: json.WriteNumberValue(value.IntValue); break;
                    case PrefKind.Float: WriteFloat(json, value.FloatValue); break;
                    default: json.WriteStringValue(value.StringValue); break;
                }
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // JSON has no NaN or infinity; keep them as the texts System.Text.Json itself uses for them.
    static void WriteFloat(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Reads a whole store file; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static Dictionary<string, PrefValue> Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v))
                throw new FormatException("no version number");
            if (v != Version)
                throw new FormatException("unknown version " + v);
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("no \"values\" object");

            var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            try
            {
                foreach (var entry in values.EnumerateObject())
                    result[entry.Name] = ParseValue(entry.Name, entry.Value);
            }
            catch (InvalidOperationException e)
            {
                // The reader accepts broken UTF-8 inside texts and only fails when a text is taken out.
                throw new FormatException("a key or text is not valid UTF-8: " + e.Message);
            }
            return result;
        }
    }

    static PrefValue ParseValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException("value of \"" + key + "\" is not an object");
        using var members = element.EnumerateObject();
        if (!members.MoveNext())
            throw new FormatException("value of \"" + key + "\" has no type");
        var typed = members.Current;
        if (members.MoveNext())
            throw new FormatException("value of \"" + key + "\" has more than one type");

        var data = typed.Value;
        switch (typed.Name)
        {
            case "int":
                if (data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out int i)) return PrefValue.Of(i);
                break;
            case "float":
                if (data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out float f) && float.IsFinite(f))
                    return PrefValue.Of(f);
                if (data.ValueKind == JsonValueKind.String)
                {
                    switch (data.GetString())
                    {
                        case "NaN": return PrefValue.Of(float.NaN);
                        case "Infinity": return PrefValue.Of(float.PositiveInfinity);
                        case "-Infinity": return PrefValue.Of(float.NegativeInfinity);
                    }
                }
                break;
            case "string":
                if (data.ValueKind == JsonValueKind.String) return PrefValue.Of(data.GetString()!);
                break;
            default:
                throw new FormatException("value of \"" + key + "\" has unknown type \"" + typed.Name + "\"");
        }
        throw new FormatException("value of \"" + key + "\" is not a valid " + typed.Name);
    }
}
