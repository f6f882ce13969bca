/*
 * Wraps one parsed JSON object in a checked reader that turns wrong input into a
 * LevelFieldException. The constructor checks the object itself; callers then ask for fields by
 * name, and the value readers fetch them through Get, which notes the name in _read and treats
 * JSON null as absent. The value then passes type, range or count checks. Nested objects become
 * readers of their own, with a longer path and a separate _read. RejectUnknown compares the object
 * with _read, so it has to be called after the last read, and on each nested reader too.
 */
using System.Globalization;
using System.Text.Json;

namespace Telvoran.Game;

/// <summary>
/// Reads the fields of one JSON object, naming the field by its path ("segments[3].length") in every
/// complaint. Fields never read are reported as unknown, so a misspelt field cannot silently fall back to
/// its default.
/// </summary>
internal sealed class JsonFields
{
    /// <summary>
    /// A view into its JsonDocument, so unless the element was cloned, that document must not be
    /// disposed while this reader is in use.
    /// </summary>
    readonly JsonElement _object;
    readonly string _path;
    /// <summary>
    /// Names asked for, whether or not the object has them; case matters, as it does in
    /// TryGetProperty.
    /// </summary>
    readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string path)
    {
        // Set before the checks because FieldPath needs it to name a duplicate field.
        _path = path;
        if (element.ValueKind != JsonValueKind.Object)
            throw new LevelFieldException(path.Length == 0 ? "(file)" : path, $"expected an object, found {Describe(element)}");
        _object = element;
        // JSON parsing lets a repeated name through and TryGetProperty would return the last one,
        // so the earlier value would be lost without a word.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
            if (!seen.Add(property.Name))
                throw new LevelFieldException(FieldPath(property.Name), "appears twice");
    }

    public string Path => _path;

    public string FieldPath(string name) => _path.Length == 0 ? name : $"{_path}.{name}";

    /// <summary>
    /// Only looks: unlike Get, it does not mark the field as read.
    /// </summary>
    public bool Has(string name) => _object.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    public float Number(string name, float min, float max)
        => Get(name) is { } value ? CheckedNumber(name, value, min, max) : throw Missing(name);

    public float OptionalNumber(string name, float min, float max, float fallback)
        => Get(name) is { } value ? CheckedNumber(name, value, min, max) : fallback;

    public float? NumberOrNull(string name, float min, float max)
        => Get(name) is { } value ? CheckedNumber(name, value, min, max) : null;

    public int Integer(string name, int min, int max)
    {
        if (Get(name) is not { } value) throw Missing(name);
        if (value.ValueKind != JsonValueKind.Number) throw WrongType(name, "a whole number", value);
        // TryGetInt32 fails both on fractions such as 2.5 and on values too big for an int such as
        // 3000000000; the raw text shows the user what was written.
        if (!value.TryGetInt32(out var number)) throw new LevelFieldException(FieldPath(name), $"expected a whole number, found {value.GetRawText()}");
        if (number < min || number > max) throw OutOfRange(name, number, min, max);
        return number;
    }

    public string Text(string name, int maxLength)
    {
        if (Get(name) is not { } value) throw Missing(name);
        if (value.ValueKind != JsonValueKind.String) throw WrongType(name, "a text", value);
        var text = value.GetString()!;
        // Trimming serves this test only; the text is returned with its outer spaces, and they
        // count towards maxLength.
        if (text.Trim().Length == 0) throw new LevelFieldException(FieldPath(name), "must not be empty");
        if (text.Length > maxLength) throw new LevelFieldException(FieldPath(name), $"is longer than {maxLength} characters");
        return text;
    }

    /// <summary>An optional colour written "#RRGGBB".</summary>
    public Color OptionalColour(string name, Color fallback)
    {
        if (!Has(name)) return fallback;
        var text = Text(name, 7);
        // Text has already refused more than 7 characters, so the length test catches short ones
        // like "#FFF". AllowHexSpecifier takes no sign or spaces: "#FF8000" parses as 0xFF8000.
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var rgb))
            throw new LevelFieldException(FieldPath(name), $"'{text}' is not a colour written #RRGGBB");
        return Color.FromHex(rgb);
    }

    /// <summary>One of a fixed set of words; <paramref name="what"/> names the set in the complaint
    /// ("unknown obstacle kind 'swing'").</summary>
    public T Choice<T>(string name, IReadOnlyDictionary<string, T> choices, string what)
    {
        if (Get(name) is not { } value) throw Missing(name);
        if (value.ValueKind != JsonValueKind.String) throw WrongType(name, "a text", value);
        var word = value.GetString()!;
        return choices.TryGetValue(word, out var choice)
            ? choice
            : throw new LevelFieldException(FieldPath(name), $"unknown {what} '{word}'");
    }

    /// <summary>
    /// The fallback covers an absent field only; an unknown word still throws.
    /// </summary>
    public T OptionalChoice<T>(string name, IReadOnlyDictionary<string, T> choices, string what, T fallback)
        => Has(name) ? Choice(name, choices, what) : fallback;

    public IReadOnlyList<JsonFields> Objects(string name, int minCount, int maxCount)
    {
        var items = Array(name, minCount, maxCount, required: true);
        var result = new List<JsonFields>(items.Count);
        // The index goes into the path, so a fault in the fourth entry is reported under
        // "segments[3]". An entry that is not an object throws here.
        for (var i = 0; i < items.Count; i++) result.Add(new JsonFields(items[i], $"{FieldPath(name)}[{i}]"));
        return result;
    }

    public IReadOnlyList<JsonFields> OptionalObjects(string name, int maxCount)
        => Has(name) ? Objects(name, 0, maxCount) : System.Array.Empty<JsonFields>();

    public IReadOnlyList<float> OptionalNumbers(string name, int maxCount, float min, float max)
    {
        if (!Has(name)) return System.Array.Empty<float>();
        var items = Array(name, 0, maxCount, required: true);
        var result = new List<float>(items.Count);
        // The indexed name is only for complaints; Get has already marked the list's own name as
        // read.
        for (var i = 0; i < items.Count; i++)
            result.Add(CheckedNumber($"{name}[{i}]", items[i], min, max));
        return result;
    }

    public JsonFields? OptionalObject(string name)
        => Get(name) is { } value ? new JsonFields(value, FieldPath(name)) : null;

    /// <summary>Complains about the first field that nothing read.</summary>
    public void RejectUnknown()
    {
        foreach (var property in _object.EnumerateObject())
            if (!_read.Contains(property.Name))
                throw new LevelFieldException(FieldPath(property.Name), "unknown field");
    }

    /// <summary>
    /// Builds the exception for a caller's own rule but does not throw it; the caller must.
    /// </summary>
    public LevelFieldException Invalid(string name, string message) => new(FieldPath(name), message);

    JsonElement? Get(string name)
    {
        // Marked before the lookup, so a field holding null also counts as read. Marking an absent
        // name does no harm, as RejectUnknown walks only the fields present.
        _read.Add(name);
        return _object.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
    }

    List<JsonElement> Array(string name, int minCount, int maxCount, bool required)
    {
        if (Get(name) is not { } value)
            return required ? throw Missing(name) : new List<JsonElement>();
        if (value.ValueKind != JsonValueKind.Array) throw WrongType(name, "a list", value);
        var count = value.GetArrayLength();
        if (count < minCount || count > maxCount)
            throw new LevelFieldException(FieldPath(name), minCount == maxCount
                ? $"needs exactly {minCount} entries, found {count}"
                : $"needs {minCount} to {maxCount} entries, found {count}");
        return value.EnumerateArray().ToList();
    }

    float CheckedNumber(string name, JsonElement value, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number) throw WrongType(name, "a number", value);
        var number = value.GetDouble();
        // Both limits are allowed values. The test runs on the double, before narrowing to float;
        // a literal such as 1e999 can read as infinity, which IsFinite refuses even if max is
        // infinite.
        if (!double.IsFinite(number) || number < min || number > max) throw OutOfRange(name, number, min, max);
        return (float)number;
    }

    LevelFieldException Missing(string name) => new(FieldPath(name), "required field is missing");

    LevelFieldException WrongType(string name, string expected, JsonElement found)
        => new(FieldPath(name), $"expected {expected}, found {Describe(found)}");

    LevelFieldException OutOfRange(string name, double value, double min, double max)
        => new(FieldPath(name), $"{Format(value)} is out of range ({Format(min)} to {Format(max)})");

    /// <summary>
    /// Null fields stop at Get, but a null list entry can reach this and is called "nothing".
    /// </summary>
    static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// At most three decimals and a point whatever the system's culture: 1.5 gives "1.5", 0.12345
    /// gives "0.123".
    /// </summary>
    internal static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
