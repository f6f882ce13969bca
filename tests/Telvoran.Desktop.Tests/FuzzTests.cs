/*
 * Throws damaged input at the readers of settings, preferences, courses, scripts and command
 * lines. Each test starts from good text or a pool of words, makes Cases variants with a Random of
 * fixed seed, and hands each to its reader. An exception fails the test by itself; the assertions
 * check the rest, such as messages that stay on one line. Count tallies how the cases ended and
 * Report prints the tally, which shows whether the mutations reach both the accepting and the
 * refusing paths. The console echo of GameLog is static, so it is saved and put back around each
 * test.
 */
using System.Text;
using Telvoran.Desktop.CommandLine;
using Telvoran.Desktop.Wiring;
using Telvoran.Desktop.Settings;
using Telvoran.Game;
using Telvoran.Platform;
using Xunit.Abstractions;

namespace Telvoran.Desktop.Tests;

/// <summary>
/// Mutation fuzzing of every input the game reads from outside: thousands of small corruptions of a good
/// file (or command line), each of which must end in a reading or one clear line, never an exception. Seeded,
/// so a failure names a case that can be replayed.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    const int Cases = 2500;

    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-fuzz-").FullName;
    readonly LogCapture _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// echo is turned off.
    /// </summary>
    readonly bool _echo = GameLog.EchoToConsole;
    readonly ITestOutputHelper _output;

    public FuzzTests(ITestOutputHelper output)
    {
        _output = output;
        GameLog.EchoToConsole = false;
    }

    public void Dispose()
    {
        GameLog.EchoToConsole = _echo;
        _log.Dispose();
        PrefStore.UseMemory();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A mix of valid JSON values, numbers too large for their types, half a surrogate pair, bare
    /// punctuation, deep nesting and a doubled key.
    /// </summary>
    static readonly string[] Tokens =
    [
        "null", "true", "false", "0", "-1", "1.5", "1e400", "-1e400", "99999999999999999999", "\"\"", "\"x\"", "[]", "{}",
        "{\"a\":null}", "\"\\u0000\"", "\"\\ud800\"", "\"é😀\"", ",", ":", "{", "}", "[", "]", "\"", "\\", "\n", "\r", "\t",
        "//", "/*", "NaN", "Infinity", new string('[', 80) + new string(']', 80), "\"fill\":false,\"fill\":true",
    ];

    /// <summary>One or two corruptions of <paramref name="text"/>: tokens in and out, spans lost or doubled, a
    /// letter changed (a misspelt key), a value swapped for another kind, the file cut short.</summary>
    static string Mutate(string text, Random random)
    {
        var sb = new StringBuilder(text);
        int count = 1 + random.Next(2);
        // Stops once the text is empty, since the indexing below needs at least one character.
        for (int n = 0; n < count && sb.Length > 0; n++)
        {
            int at = random.Next(sb.Length);
            // One to 24 characters, cut to what is left: at 95 in a text of 100 it is at most 5,
            // so removing and copying stay in range.
            int span = Math.Min(sb.Length - at, 1 + random.Next(24));
            // Ten equal draws: token in, letter change and value swap get two each, the others
            // one, so only one in ten cuts the text short.
            switch (random.Next(10))
            {
                case 0 or 1: sb.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                case 2: sb.Remove(at, span); break;
                case 3: sb.Insert(at, sb.ToString(at, span)); break;
                // Below 0x300 come control characters and accented letters but no surrogates;
                // broken pairs come from the cuts and the removed or doubled spans.
                case 4: sb[at] = (char)random.Next(0, 0x300); break;
                // Anything but a letter is left alone, so this step may change nothing.
                case 5 or 6: sb[at] = char.IsLetter(sb[at]) ? (char)('a' + random.Next(26)) : sb[at]; break;
                case 7 or 8: ReplaceValue(sb, random); break;
                default: sb.Length = at; break;
            }
        }
        return sb.ToString();
    }

    // The value after a random colon becomes a token of another kind.
    static void ReplaceValue(StringBuilder sb, Random random)
    {
        string s = sb.ToString();
        // The search starts at a random place and does not wrap round; with no colon after it, the
        // text stays as it is.
        int colon = s.IndexOf(':', random.Next(s.Length));
        if (colon < 0) return;
        // The value ends at the first comma or closing bracket, even inside a list or string:
        // "a":[1,2] can become "a": null,2], which damages the structure as well.
        int end = colon + 1;
        while (end < s.Length && s[end] is not (',' or '}' or ']')) end++;
        sb.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + Tokens[random.Next(Tokens.Length)]);
    }

    void Report(string input, Dictionary<string, int> outcomes)
        => _output.WriteLine(input + ": " + Cases + " cases; " + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => o.Key + " " + o.Value)));

    /// <summary>
    /// A missing key counts as 0, so the first case of an outcome makes it 1.
    /// </summary>
    static void Count(Dictionary<string, int> outcomes, string outcome) => outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

    void AssertOneLineEach()
    {
        var broken = _log.Texts.FirstOrDefault(t => t.Contains('\n') || t.Contains('\r'));
        Assert.True(broken == null, "a log line spans lines: " + broken);
        // Cleared so the next case sees only its own messages; call this after the case has read
        // the log.
        _log.Clear();
    }

    [Fact]
    public void SettingsFiles()
    {
        string good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));
        string user = Path.Combine(_dir, "settings.json");
        // The underscore only separates digits, so the seed is 101. Being fixed, it makes a
        // reported case number lead to the same text again.
        var random = new Random(10_1);
        var outcomes = new Dictionary<string, int>();
        for (int i = 0; i < Cases; i++)
        {
            string text = Mutate(good, random);
            File.WriteAllBytes(user, Encoding.UTF8.GetBytes(text)); // a cut surrogate pair becomes U+FFFD
            var settings = SettingsLoader.Load(SettingsLoader.ShippedFile, user);
            AdNetworkSettings.FromJson(settings.AdNetworks.ToElement()); // where a null section once crashed
            var warnings = _log.Warnings;
            Count(outcomes, warnings.Count == 0 ? "applied" : warnings.Any(w => w.Contains(" is damaged (")) ? "refused whole" : "applied, keys skipped");
            // A file refused whole gives that one warning and nothing else; several warnings are
            // allowed only when all are about single keys.
            Assert.True(warnings.Count <= 1 || warnings.All(w => !w.Contains(" is damaged (")), "case " + i);
            AssertOneLineEach();
        }
        Report("settings file", outcomes);
    }

    [Fact]
    public void PrefStoreFiles()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var seed = PrefStoreFile.Open(path);
        seed.SetInt("TotalCoins", 1500);
        seed.SetInt("TotalUnlockedLevels", 4);
        seed.SetFloat("SoundVolume", 0.5f);
        // JSON has no number for NaN, so the good file also covers how the store writes such a
        // value.
        seed.SetFloat("Broken", float.NaN);
        seed.SetString("PlayerName", "Zoë \"the\" driver 😀");
        // Read with no save call in between: the setters themselves must have written the file.
        string good = File.ReadAllText(path);
        var random = new Random(10_2);
        var outcomes = new Dictionary<string, int>();
        for (int i = 0; i < Cases; i++)
        {
            // Removes whatever the last case left, so each store opens on the mutated file alone.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes(Mutate(good, random)));
            var store = PrefStoreFile.Open(path);
            Count(outcomes, _log.Errors.Count == 0 ? "read" : "moved aside");
            // The values do not matter, since a mutation may have changed or dropped them; the
            // reads must only not throw.
            store.GetInt("TotalCoins");
            store.GetString("PlayerName");
            // A store opened on a damaged file must still take a write, and a second store must
            // find it on disk.
            store.SetInt("TotalCoins", i);
            Assert.Equal(i, PrefStoreFile.Open(path).GetInt("TotalCoins")); // what it wrote, it reads back
            AssertOneLineEach();
        }
        Report("prefs.json", outcomes);
    }

    [Fact]
    public void CourseFiles()
    {
        string good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level03.json"));
        var random = new Random(10_3);
        var outcomes = new Dictionary<string, int>();
        for (int i = 0; i < Cases; i++)
        {
            var result = LevelLoader.Parse("level03.json", Mutate(good, random));
            // The field name "(file)" marks an error about the file as a whole; others name the
            // field at fault.
            Count(outcomes, result.Ok ? "loads" : result.Error!.Field == "(file)" ? "error, whole file" : "error with field");
            if (result.Error != null) Assert.DoesNotContain('\n', result.Error.ToString());
        }
        Report("course file", outcomes);
    }

    [Fact]
    public void Scripts()
    {
        // Has both absolute times and times with a plus sign, so mutations reach both forms.
        const string good = "# a run\n1.0 click Play\n+0.5 click OnLevelSelection_Click 0\n2.0 hold Up 3.0\n2.5 key L\n+1 focus lost\n+1 focus gained\n9.0 quit\n";
        var random = new Random(10_4);
        var outcomes = new Dictionary<string, int>();
        for (int i = 0; i < Cases; i++)
        {
            // Split at line feeds only, so a carriage return put in by a mutation stays inside its
            // line.
            var result = ScriptRunner.Parse("run.txt", Mutate(good, random).Split('\n'));
            Count(outcomes, result.Runner != null ? "read" : "error");
            if (result.Error != null)
            {
                Assert.DoesNotContain('\n', result.Error);
                // Each error must name the file and the line, so the script's writer can find it.
                Assert.Matches(@"^run\.txt line \d+: ", result.Error);
            }
        }
        Report("script", outcomes);
    }

    [Fact]
    public void CommandLines()
    {
        // Whole words are drawn instead of letters changed, so many lines get past the option
        // names to the checks on values and combinations.
        string[] pool =
        [
            "--headless", "--frames", "--seconds", "--screenshot", "--data-dir", "--print-prefs", "--level", "--vehicle",
            "--standalone", "--autopilot", "--until-result", "--link", "--script", "-headless", "-h", "--help", "--version",
            "3", "-1", "0", "2.5", "1e400", "NaN", "x.png", "/tmp", "https://a.example/x", "file:///etc/passwd", "a\nb",
            "@file", "--", "", " ", "--frames=7", "--level=99999999999", "-", "é",
        ];
        var random = new Random(10_5);
        var outcomes = new Dictionary<string, int>();
        for (int i = 0; i < Cases; i++)
        {
            // One to five words, as the upper bound is exclusive; a word may come up more than
            // once.
            var args = Enumerable.Range(0, random.Next(1, 6)).Select(_ => pool[random.Next(pool.Length)]).ToArray();
            var parse = LaunchCommandLine.Parse(args);
            Count(outcomes, parse.Options != null ? "runs" : parse.Output != null ? "prints help or version" : "error");
            if (parse.Error != null) Assert.DoesNotContain('\n', parse.Error);
            // Output may come only when help or the version was asked for; the reverse is not
            // demanded, as another word in the line may be an error.
            if (parse.Output != null) Assert.Contains(args, a => a is "--help" or "-h" or "--version");
        }
        Report("command line", outcomes);
    }
}
