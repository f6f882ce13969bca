/*
 * Turns a small text script into timed input for a running engine. Load reads the file and hands
 * its lines to Parse, which returns either a runner or one error text. Parse makes relative times
 * absolute and sorts the steps, so the runner only has to walk forward through them. Advance is
 * then called before each frame with the seconds of play so far; it first lets go of keys whose
 * time is up, then runs the steps that have come due. The keys it holds down are remembered
 * between calls.
 */
using System.Globalization;

namespace Telvoran.Desktop.Wiring;

/// <summary>
/// Timed key presses, holds, clicks by name and focus changes read from a script file, one step a line:
/// "TIME ACTION [ARGUMENTS]", where TIME is seconds of play or "+S" after the previous step, and "#" starts
/// a comment. Steps run before the first frame that reaches their time.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// At is in absolute seconds of play, with any "+S" already resolved, and Line counts from 1
    /// for the log.
    /// </summary>
    public abstract record Step(double At, int Line);
    public sealed record KeyStep(double At, int Line, KeyCode Key) : Step(At, Line);
    public sealed record HoldStep(double At, int Line, KeyCode Key, double Seconds) : Step(At, Line);
    public sealed record ClickStep(double At, int Line, string Name) : Step(At, Line);
    public sealed record FocusStep(double At, int Line, bool Gained) : Step(At, Line);
    public sealed record QuitStep(double At, int Line) : Step(At, Line);

    readonly List<Step> _steps;
    readonly List<(KeyCode Key, double Until)> _releases = new();
    /// <summary>
    /// Index of the first step not yet run. It only grows, so a step runs once and a runner cannot
    /// be replayed.
    /// </summary>
    int _next;

    ScriptRunner(List<Step> steps) { _steps = steps; }

    public IReadOnlyList<Step> Steps => _steps;

    public sealed record LoadResult(ScriptRunner? Runner, string? Error);

    /// <summary>Far above any hand-written script; a bigger file is refused rather than read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Longest time a step may name: a day of play. A larger one is a typo, not a plan.</summary>
    public const double LongestSeconds = 24 * 3600;

    public static LoadResult Load(string path)
    {
        string[] lines;
        try
        {
            var file = new FileInfo(path);
            // A missing file passes this check and fails in ReadAllLines, whose exception becomes
            // the error text below.
            if (file.Exists && file.Length > MaxFileBytes)
                return new LoadResult(null, "the script " + LogText.OneLine(path) + " is " + file.Length + " bytes, more than a script may be (" + MaxFileBytes + ")");
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LoadResult(null, "the script " + LogText.OneLine(path) + " cannot be read: " + LogText.OneLine(e.Message, int.MaxValue));
        }
        return Parse(Path.GetFileName(path), lines);
    }

    /// <summary>
    /// The first bad line ends parsing with an error, so a script is taken whole or not at all. No
    /// lines, or only comments, give a runner with no steps.
    /// </summary>
    public static LoadResult Parse(string name, IReadOnlyList<string> lines)
    {
        var steps = new List<Step>();
        // Time of the step before in file order, not in sorted order. Lines at 5, +2, 1 and +1
        // become 5, 7, 1 and 2.
        double last = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            // A null separator splits on any white space, so tabs, indents and repeated blanks
            // make no difference.
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string where = LogText.OneLine(name) + " line " + (i + 1) + ": ";
            if (!TryTime(parts[0], last, out double at))
                return Fail(where + "'" + LogText.OneLine(parts[0]) + "' is not a time (seconds from 0 to " + LongestSeconds + ", or +S after the step before)");
            if (parts.Length < 2) return Fail(where + "an action is missing");
            last = at;
            string? problem = null;
            // A known action with the wrong number of arguments fails its guard and lands in
            // default, which lists the accepted forms.
            switch (parts[1])
            {
                case "key" when parts.Length == 3:
                    if (Keys.TryGetValue(parts[2], out var k)) steps.Add(new KeyStep(at, i + 1, k));
                    else problem = NotAKey(parts[2]);
                    break;
                case "hold" when parts.Length == 4:
                    if (!Keys.TryGetValue(parts[2], out var hk)) problem = NotAKey(parts[2]);
                    else if (!TrySeconds(parts[3], out double s)) problem = "'" + LogText.OneLine(parts[3]) + "' is not a length of time (seconds from 0 to " + LongestSeconds + ")";
                    else steps.Add(new HoldStep(at, i + 1, hk, s));
                    break;
                case "click" when parts.Length >= 3:
                    // Names may contain spaces; the words are joined again with single ones, so a
                    // run of blanks in the script becomes one.
                    steps.Add(new ClickStep(at, i + 1, string.Join(' ', parts.Skip(2))));
                    break;
                case "focus" when parts.Length == 3 && (parts[2] == "lost" || parts[2] == "gained"):
                    steps.Add(new FocusStep(at, i + 1, parts[2] == "gained"));
                    break;
                case "quit" when parts.Length == 2:
                    steps.Add(new QuitStep(at, i + 1));
                    break;
                default:
                    problem = "cannot read '" + LogText.OneLine(string.Join(' ', parts.Skip(1))) + "' (steps: key K, hold K SECONDS, click NAME, focus lost|gained, quit)";
                    break;
            }
            if (problem != null) return Fail(where + problem);
        }
        // Advance stops at the first step that is not due yet, so the list must be in time order
        // even when the lines are not.
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        return new LoadResult(new ScriptRunner(steps), null);
    }

    static LoadResult Fail(string message) => new(null, message);

    static string NotAKey(string s) => "'" + LogText.OneLine(s) + "' is not a key name (names as written: A to Z, 0 to 9, Space, Escape, Up, F1 ...)";

    static bool TryTime(string s, double last, out double at)
    {
        bool relative = s.StartsWith('+');
        if (!TrySeconds(relative ? s[1..] : s, out double v)) { at = 0; return false; }
        at = relative ? last + v : v;
        // The sum is checked again: "+500" after 86000 is a valid length but gives 86500, above
        // the limit of 86400.
        return at <= LongestSeconds;
    }

    /// <summary>
    /// Allowing only a decimal point refuses "-1", "1e3" and "1,5", and the invariant culture reads
    /// "1.5" alike on every machine.
    /// </summary>
    static bool TrySeconds(string s, out double v)
        => double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out v) && v <= LongestSeconds;

    /// <summary>
    /// The one table of key names a script may use, matched exactly: every key by its own name (A, Space,
    /// Escape, UpArrow, F1, Mouse0 ...), the digits 0 to 9, and the short names Up, Down, Left, Right, Enter, Esc.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, KeyCode> Keys = BuildKeys();

    static Dictionary<string, KeyCode> BuildKeys()
    {
        var keys = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        // Add throws on a repeated name, so a KeyCode member called like one of the short names
        // below would break the type's initialization.
        foreach (var key in Enum.GetValues<KeyCode>())
            if (key is not (KeyCode.None or KeyCode.Count)) keys.Add(key.ToString(), key);
        // Relies on the digit codes following Alpha0 in order: "7" is Alpha0 + 7.
        for (int d = 0; d <= 9; d++) keys.Add(d.ToString(CultureInfo.InvariantCulture), KeyCode.Alpha0 + d);
        keys.Add("Up", KeyCode.UpArrow);
        keys.Add("Down", KeyCode.DownArrow);
        keys.Add("Left", KeyCode.LeftArrow);
        keys.Add("Right", KeyCode.RightArrow);
        keys.Add("Enter", KeyCode.Return);
        keys.Add("Esc", KeyCode.Escape);
        return keys;
    }

    /// <summary>Runs every step that is due at <paramref name="seconds"/> of play.</summary>
    public void Advance(GameEngine engine, double seconds)
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited. Releases
        // come before the steps, so a key pressed again in this call ends up down.
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].Until <= seconds + 1e-9)
            {
                engine.Input.SetKey(_releases[i].Key, false);
                _releases.RemoveAt(i);
            }
        }
        // After a slow frame several steps may be due, and they all run in this call. The small
        // tolerance keeps a rounding error in the time from delaying a step by a frame.
        while (_next < _steps.Count && _steps[_next].At <= seconds + 1e-9)
        {
            var step = _steps[_next++];
            GameLog.Info("script: line " + step.Line + " at " + seconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
            switch (step)
            {
                case KeyStep k:
                    // Pressed for this frame, released before the next.
                    engine.Input.SetKey(k.Key, true);
                    // Already due, but the release loop has finished for this call, so the key
                    // stays down until the next Advance.
                    _releases.Add((k.Key, seconds));
                    break;
                case HoldStep h:
                    engine.Input.SetKey(h.Key, true);
                    // Counted from the frame that pressed the key, not from the step's own time: a
                    // 0.5 s hold set for 2.0 but reached at 2.01 ends at 2.51.
                    _releases.Add((h.Key, seconds + h.Seconds));
                    break;
                case ClickStep c:
                    engine.UI.Click(c.Name);
                    break;
                case FocusStep f:
                    engine.SetFocus(f.Gained);
                    break;
                case QuitStep:
                    // Only sets a flag; other steps due in this call still run.
                    engine.QuitRequested = true;
                    break;
            }
        }
    }
}
