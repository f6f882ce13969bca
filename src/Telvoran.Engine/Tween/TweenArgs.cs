/*
 * Turns a loosely typed table of tween options into a struct of checked values. Parse starts from
 * the defaults, walks the table once and hands each value to a converter for its type, which
 * either returns a usable value or logs a warning and returns the fallback it was given. A bad
 * entry therefore costs only its own setting, and the rest of the table still applies. Over is
 * used after parsing, to combine the requested target with a current vector.
 */
using System.Collections;
using System.Globalization;

namespace Telvoran.Engine;

/// <summary>The named parameters of one tween request, read once when it starts.</summary>
internal struct TweenArgs
{
    /// <summary>
    /// Null means the axis was not given, which Over must tell apart from a given 0.
    /// </summary>
    public float? X, Y, Z;
    public Vector3? Vector;
    public float Time;
    public float Delay;
    public iTween.EaseType Ease;
    public iTween.LoopType Loop;
    public bool IsLocal;
    public bool IgnoreTimeScale;
    public Action? OnComplete;

    /// <summary>Reads the table; a bad value logs a warning naming the call and keeps the default.</summary>
    public static TweenArgs Parse(Hashtable? args, string call, string vectorKey)
    {
        // The defaults are set here, not by the struct: a plain default(TweenArgs) would have a
        // Time of 0.
        var a = new TweenArgs { Time = 1f, Ease = iTween.EaseType.easeOutExpo, Loop = iTween.LoopType.none };
        if (args == null) return a;
        foreach (DictionaryEntry e in args)
        {
            if (e.Key is not string rawKey)
            {
                GameLog.Warning(call + ": parameter name " + e.Key + " is not a string; ignored");
                continue;
            }
            // Names match in any letter case, so vectorKey must be passed in lower case or it
            // never matches. Warnings keep the caller's spelling through rawKey.
            string key = rawKey.ToLowerInvariant();
            object? v = e.Value;
            switch (key)
            {
                case "x": a.X = Float(v, call, rawKey, a.X); break;
                case "y": a.Y = Float(v, call, rawKey, a.Y); break;
                case "z": a.Z = Float(v, call, rawKey, a.Z); break;
                // A value that is no finite number gives 1 second, but a negative one gives 0:
                // "abc" becomes 1 and -2 becomes 0.
                case "time": a.Time = NonNegative(Float(v, call, rawKey, 1f) ?? 1f, call, rawKey); break;
                case "delay": a.Delay = NonNegative(Float(v, call, rawKey, 0f) ?? 0f, call, rawKey); break;
                case "easetype": a.Ease = EaseOf(v, call, a.Ease); break;
                case "looptype": a.Loop = LoopOf(v, call, a.Loop); break;
                case "islocal": a.IsLocal = Bool(v, call, rawKey, a.IsLocal); break;
                case "ignoretimescale": a.IgnoreTimeScale = Bool(v, call, rawKey, a.IgnoreTimeScale); break;
                case "oncomplete":
                    if (v is Action done) a.OnComplete = done;
                    else Warn(call, rawKey, v, "an Action");
                    break;
                default:
                    if (key == vectorKey)
                    {
                        // One NaN or infinite component rejects the whole vector, so Vector stays
                        // null.
                        if (v is Vector3 vec && float.IsFinite(vec.X) && float.IsFinite(vec.Y) && float.IsFinite(vec.Z)) a.Vector = vec;
                        else Warn(call, rawKey, v, "a Vector3");
                    }
                    else GameLog.Warning(call + ": unknown parameter \"" + rawKey + "\" ignored");
                    break;
            }
        }
        return a;
    }

    /// <summary>The given components laid over <paramref name="current"/>, and which axes were given (bits x=1, y=2, z=4).</summary>
    public readonly Vector3 Over(Vector3 current, out int mask)
    {
        var r = current;
        mask = 0;
        // The vector goes first so that single axes can override it. With a current value of (1,
        // 2, 3), y = 5 alone gives (1, 5, 3) and mask 2; adding a vector of (0, 0, 0) gives (0, 5,
        // 0) and mask 7.
        if (Vector is Vector3 v) { r = v; mask = 7; }
        if (X is float x) { r.X = x; mask |= 1; }
        if (Y is float y) { r.Y = y; mask |= 2; }
        if (Z is float z) { r.Z = z; mask |= 4; }
        return r;
    }

    static float NonNegative(float value, string call, string key)
    {
        if (value >= 0f) return value;
        GameLog.Warning(call + ": \"" + key + "\" of " + value.ToString(CultureInfo.InvariantCulture) + " is negative; using 0");
        return 0f;
    }

    static float? Float(object? v, string call, string key, float? fallback)
    {
        float f;
        switch (v)
        {
            case float x: f = x; break;
            case double x: f = (float)x; break;
            case int x: f = x; break;
            case long x: f = x; break;
            case decimal x: f = (float)x; break;
            case short x: f = x; break;
            // The invariant culture makes "0.5" read the same on every machine; "0,5" is refused.
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed): f = parsed; break;
            default: Warn(call, key, v, "a number"); return fallback;
        }
        // Checked after the conversion, since a finite double such as 1e39 becomes infinity as a
        // float, and the text "NaN" parses without error.
        if (float.IsFinite(f)) return f;
        Warn(call, key, v, "a finite number");
        return fallback;
    }

    static bool Bool(object? v, string call, string key, bool fallback)
    {
        switch (v)
        {
            case bool b: return b;
            case int i: return i != 0;
            // Accepts "true" and "false" in any letter case; the text "1" is refused although the
            // int 1 counts as true.
            case string s when bool.TryParse(s, out var b): return b;
            default: Warn(call, key, v, "true or false"); return fallback;
        }
    }

    static iTween.EaseType EaseOf(object? v, string call, iTween.EaseType fallback)
    {
        switch (v)
        {
            case iTween.EaseType e when Enum.IsDefined(e): return e;
            // Enum.TryParse also accepts numbers as text, even ones that name no member, such as
            // "999"; refusing digits keeps those out.
            case string s when !s.Any(char.IsDigit) && Enum.TryParse<iTween.EaseType>(s, true, out var e): return e;
            default: Warn(call, "easeType", v, "an ease name"); return fallback;
        }
    }

    static iTween.LoopType LoopOf(object? v, string call, iTween.LoopType fallback)
    {
        switch (v)
        {
            case iTween.LoopType l when Enum.IsDefined(l): return l;
            // The range check comes before the cast because casting an int to an enum never fails,
            // so 7 would pass as a loop type.
            case int i when i is >= 0 and <= 2: return (iTween.LoopType)i;
            case string s when !s.Any(char.IsDigit) && Enum.TryParse<iTween.LoopType>(s, true, out var l): return l;
            default: Warn(call, "loopType", v, "none, loop or pingPong (0, 1, 2)"); return fallback;
        }
    }

    static void Warn(string call, string key, object? v, string expected)
        => GameLog.Warning(call + ": \"" + key + "\" = " + (v?.ToString() ?? "null") + " is not " + expected + "; using the default");
}
