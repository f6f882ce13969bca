using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Telvoran.Desktop.Settings;

/// <summary>
/// Reads the shipped settings and lays the player's file over them, key by key, against the table of
/// <see cref="KnownSettings"/>. Whatever is wrong in a file costs one log line naming the file, the key path
/// and the shipped value kept in its place, and the rest of the file still applies: a value of the wrong kind
/// or out of range, a null, a key given twice, a key the game does not know (ignored, with a warning). A file
/// that is not JSON at all, too deep or too large costs one line and the shipped settings are used. Files are
/// never changed; the player fixes their own.
/// </summary>
public static class SettingsLoader
{
    /// <summary>Far above any real settings file; a bigger one is not read into memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The shipped defaults beside the executable.</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");

    /// <summary>Reads the shipped file and binds empty settings and advert settings once, logging nothing, so that the
    /// JSON machinery is loaded and compiled by the time <see cref="Load"/> and the wiring need it.</summary>
    public static void Warm()
    {
        StartMarks.Mark("warm");
        // The same steps as a load, in its order, with nothing logged: the table, the shipped file read, a binding.
        KnownSettings.ShippedObject();
        ReadDocument(ShippedFile, out _)?.Dispose();
        StartMarks.Mark("warm:read");
        Bind(new JsonObject());
        StartMarks.Mark("warm:bound");
        Telvoran.Platform.AdNetworkSettings.FromJson(new GameSettings().AdNetworks.ToElement());
    }

    public static GameSettings Load(string shippedFile, string userFile)
    {
        // A folder given on the command line may hold any character; the log lines stay one line each.
        string shippedName = LogText.OneLine(shippedFile, int.MaxValue), userName = LogText.OneLine(userFile, int.MaxValue);
        var values = KnownSettings.ShippedObject();
        using (var shipped = ReadDocument(shippedFile, out string? shippedProblem))
        {
            if (shipped == null)
                GameLog.Error("shipped settings " + shippedName + " cannot be used (" + shippedProblem + "): built-in defaults used");
            else
                new Overlay(shippedName, values, LogLevel.Error).Apply(shipped.RootElement, "");
        }

        if (!File.Exists(userFile)) return Bind(values);

        using var user = ReadDocument(userFile, out string? userProblem);
        if (user == null)
        {
            GameLog.Warning("settings file " + userName + " is damaged (" + userProblem + "): shipped defaults used");
            return Bind(values);
        }
        int skipped = new Overlay(userName, values, LogLevel.Warning).Apply(user.RootElement, "");
        GameLog.Info("settings: " + userName + " applied over the shipped defaults"
                     + (skipped == 0 ? "" : ", except " + skipped + (skipped == 1 ? " key" : " keys") + " named above"));
        return Bind(values);
    }

    static JsonDocument? ReadDocument(string path, out string? problem)
    {
        problem = null;
        try
        {
            string text;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (stream.Length > MaxFileBytes)
                {
                    problem = "larger than " + MaxFileBytes + " bytes";
                    return null;
                }
                using var reader = new StreamReader(stream, StrictUtf8, detectEncodingFromByteOrderMarks: true);
                text = reader.ReadToEnd();
            }
            var doc = JsonDocument.Parse(text, DocumentOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            problem = "the top level is not a JSON object";
        }
        catch (JsonException e) { problem = "not valid JSON: " + LogText.OneLine(e.Message); }
        catch (DecoderFallbackException) { problem = "not valid UTF-8 text"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + LogText.OneLine(e.Message, int.MaxValue); }
        return null;
    }

    // Every value is checked against the table before it gets here, so a failure is the table and the
    // settings record disagreeing: a fault of ours, still not one to stop the game for.
    static GameSettings Bind(JsonObject values)
    {
        try
        {
            return values.Deserialize(SettingsJson.Default.GameSettings) ?? new GameSettings();
        }
        catch (JsonException e)
        {
            GameLog.Error("settings cannot be bound (" + e.Message + "): built-in defaults used");
            return new GameSettings();
        }
    }

    /// <summary>Lays one file's values over <c>values</c>, logging each one it cannot take.</summary>
    sealed class Overlay(string file, JsonObject values, LogLevel level)
    {
        int _skipped;

        /// <summary>Applies the members of <paramref name="section"/> (an object) found at <paramref name="prefix"/>; returns how many were skipped.</summary>
        public int Apply(JsonElement section, string prefix)
        {
            var seen = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            foreach (var member in section.EnumerateObject())
                if (NameOf(member) is { } name) seen[name] = seen.GetValueOrDefault(name) + 1;

            foreach (var member in section.EnumerateObject())
            {
                if (NameOf(member) == null)
                {
                    Report("a key in " + (prefix.Length == 0 ? "the top level" : prefix.TrimEnd('.')) + " is not valid text and is ignored");
                    continue;
                }
                string written = prefix + member.Name;
                var key = KnownSettings.Find(written);
                string? known = key?.Path ?? KnownSettings.Section(written);
                if (known == null)
                {
                    Report("unknown key \"" + LogText.OneLine(member.Name) + "\" at " + LogText.OneLine(written) + " is ignored");
                    continue;
                }
                if (seen[member.Name] > 1)
                {
                    // Which of the two the player meant cannot be known; report it once, keep the shipped value.
                    Report(known + " is given " + seen[member.Name] + " times; " + ShippedText(known) + " is kept");
                    seen[member.Name] = 0;
                    continue;
                }
                if (seen[member.Name] == 0) continue;

                if (key == null)
                {
                    if (member.Value.ValueKind == JsonValueKind.Object) Apply(member.Value, known + ".");
                    else Report(known + " is " + Describe(member.Value) + ", not a section; " + ShippedText(known) + " are kept");
                }
                else if (key.Accepts(member.Value))
                    KnownSettings.Place(values, key.Path, JsonNode.Parse(member.Value.GetRawText()));
                else
                    Report(key.Path + " is " + Describe(member.Value, key.Secret) + ", not " + key.Wanted + "; " + ShippedText(known) + " is kept");
            }
            return _skipped;
        }

        // A key written as "\ud800" is valid JSON but cannot be read as text.
        static string? NameOf(JsonProperty member)
        {
            try { return member.Name; }
            catch (InvalidOperationException) { return null; }
        }

        void Report(string what)
        {
            _skipped++;
            GameLog.Write(level, "settings file " + file + ": " + what);
        }

        string ShippedText(string path)
        {
            var key = KnownSettings.Find(path);
            if (key != null) return "the shipped value " + (key.Secret ? "(not shown)" : KnownSettings.At(values, path)?.ToJsonString() ?? "null");
            return "the shipped values " + Hidden(path).ToJsonString();
        }

        // A section as logged: its secrets left out.
        JsonNode Hidden(string section)
        {
            var copy = KnownSettings.At(values, section)!.DeepClone().AsObject();
            foreach (var key in KnownSettings.All)
                if (key.Secret && key.Path.StartsWith(section + ".", StringComparison.OrdinalIgnoreCase))
                    KnownSettings.Place(copy, key.Path[(section.Length + 1)..], "(not shown)");
            return copy;
        }

        // A secret's value is named by its kind only, even when it is the wrong kind.
        static string Describe(JsonElement value, bool secret = false) => value.ValueKind switch
        {
            JsonValueKind.Number when secret => "a number",
            JsonValueKind.True or JsonValueKind.False when secret => "true or false",
            JsonValueKind.Null => "null",
            JsonValueKind.Object => "a section",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => SettingKey.IsText(value) ? "a text" : "a broken text",
            JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => value.GetRawText().Length <= 24 ? value.GetRawText() : "a number of " + value.GetRawText().Length + " digits",
        };
    }
}
