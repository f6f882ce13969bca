using System.Globalization;
using System.Security;

namespace Telvoran.Game;

/// <summary>Small helpers shared by the whole game: timed log lines, random picks, renderer switches, an
/// outlined label, follow arithmetic, ordinals and fast text conversions.</summary>
public static class Utils_qx
{
    /// <summary>Lower-case table for codes 0 to 127, letters only; everything else is "-". Built on first use.</summary>
    public static string? _lookupStringL { get; private set; }

    /// <summary>Upper-case table for the same codes, built together with the lower-case one.</summary>
    public static string? _lookupStringU { get; private set; }

    // Texts of 1 to 300, so scores and counters shown every frame need no formatting.
    static readonly string[] SmallNumbers =
    {
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15",
        "16", "17", "18", "19", "20", "21", "22", "23", "24", "25", "26", "27", "28", "29", "30",
        "31", "32", "33", "34", "35", "36", "37", "38", "39", "40", "41", "42", "43", "44", "45",
        "46", "47", "48", "49", "50", "51", "52", "53", "54", "55", "56", "57", "58", "59", "60",
        "61", "62", "63", "64", "65", "66", "67", "68", "69", "70", "71", "72", "73", "74", "75",
        "76", "77", "78", "79", "80", "81", "82", "83", "84", "85", "86", "87", "88", "89", "90",
        "91", "92", "93", "94", "95", "96", "97", "98", "99", "100", "101", "102", "103", "104", "105",
        "106", "107", "108", "109", "110", "111", "112", "113", "114", "115", "116", "117", "118", "119", "120",
        "121", "122", "123", "124", "125", "126", "127", "128", "129", "130", "131", "132", "133", "134", "135",
        "136", "137", "138", "139", "140", "141", "142", "143", "144", "145", "146", "147", "148", "149", "150",
        "151", "152", "153", "154", "155", "156", "157", "158", "159", "160", "161", "162", "163", "164", "165",
        "166", "167", "168", "169", "170", "171", "172", "173", "174", "175", "176", "177", "178", "179", "180",
        "181", "182", "183", "184", "185", "186", "187", "188", "189", "190", "191", "192", "193", "194", "195",
        "196", "197", "198", "199", "200", "201", "202", "203", "204", "205", "206", "207", "208", "209", "210",
        "211", "212", "213", "214", "215", "216", "217", "218", "219", "220", "221", "222", "223", "224", "225",
        "226", "227", "228", "229", "230", "231", "232", "233", "234", "235", "236", "237", "238", "239", "240",
        "241", "242", "243", "244", "245", "246", "247", "248", "249", "250", "251", "252", "253", "254", "255",
        "256", "257", "258", "259", "260", "261", "262", "263", "264", "265", "266", "267", "268", "269", "270",
        "271", "272", "273", "274", "275", "276", "277", "278", "279", "280", "281", "282", "283", "284", "285",
        "286", "287", "288", "289", "290", "291", "292", "293", "294", "295", "296", "297", "298", "299", "300",
    };

    public static void Log(string msg)
        => GameLog.Info((GameEngine.Current == null ? 0f : Time.time).ToString(CultureInfo.InvariantCulture) + " : " + msg);

    public static void Log(float msg) => Log(msg.ToString(CultureInfo.InvariantCulture));

    public static void Log(bool msg) => Log(msg.ToString());

    /// <summary>0 to max - 1; 0 when max is not above 0.</summary>
    public static int nbRandom(int max) => GameRandom.Range(0, max);

    public static bool nbRandomIf() => GameRandom.Range(0, 2) == 0;

    public static int nbRandomSens() => nbRandomIf() ? 1 : -1;

    /// <summary>Switches the renderer of each direct child; a child without one is skipped.</summary>
    public static void rendererEnable(GameObject obj, bool enable)
    {
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) SetRenderer(t.GetChild(i), enable);
    }

    /// <summary>Switches the renderers of the grandchildren only; a grandchild without one is skipped.</summary>
    public static void rendererLevel2Enable(GameObject obj, bool enable)
    {
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            for (int j = 0; j < child.childCount; j++) SetRenderer(child.GetChild(j), enable);
        }
    }

    static void SetRenderer(Transform t, bool enable)
    {
        var renderer = t.gameObject.GetComponent<Renderer>();
        if (renderer != null) renderer.enabled = enable;
    }

    /// <summary>
    /// A label with an outline: eight copies in <paramref name="colorOut"/> around the position, then the text
    /// in <paramref name="colorIn"/> on top. <paramref name="lowFps"/> draws the text alone.
    /// The style keeps <paramref name="colorIn"/> as its text colour afterwards.
    /// </summary>
    public static void drawOutline(string style, string msg, Rect position, Color colorIn, Color colorOut, int outlineSize, bool lowFps)
    {
        var look = GUI.skin.GetStyle(style);
        if (!lowFps)
        {
            look.normal.textColor = colorOut;
            GUI.Label(Offset(position, -1, -1), msg, look);
            GUI.Label(Offset(position, 1, -1), msg, look);
            GUI.Label(Offset(position, 1, 1), msg, look);
            GUI.Label(Offset(position, -1, 1), msg, look);
            GUI.Label(Offset(position, -outlineSize, 0), msg, look);
            GUI.Label(Offset(position, outlineSize, 0), msg, look);
            GUI.Label(Offset(position, 0, -outlineSize), msg, look);
            GUI.Label(Offset(position, 0, outlineSize), msg, look);
        }
        look.normal.textColor = colorIn;
        GUI.Label(position, msg, look);
    }

    static Rect Offset(Rect r, float dx, float dy) => r with { x = r.x + dx, y = r.y + dy };

    /// <summary>
    /// <paramref name="pos2"/> with each component moved by one whole turn: within 180 degrees of
    /// <paramref name="pos"/> when <paramref name="shortAngle"/>, otherwise the long way round.
    /// </summary>
    public static Vector3 normalizeAngle(Vector3 pos, Vector3 pos2, bool shortAngle)
        => new(NormalizeComponent(pos.X, pos2.X, shortAngle),
               NormalizeComponent(pos.Y, pos2.Y, shortAngle),
               NormalizeComponent(pos.Z, pos2.Z, shortAngle));

    static float NormalizeComponent(float from, float to, bool shortAngle)
    {
        float d = to - from;
        if (shortAngle)
        {
            if (MathF.Abs(d) > 180f) to += d < 0f ? 360f : -360f;
        }
        else if (MathF.Abs(d) < 180f && d != 0f)
        {
            to += 360f;
        }
        return to;
    }

    /// <summary>One wrap only: 540 gives 180.</summary>
    public static float Angle180(float angle)
    {
        if (angle > 180f) return angle - 360f;
        if (angle < -180f) return angle + 360f;
        return angle;
    }

    /// <summary><paramref name="end"/> is a half-width around <paramref name="start"/>.</summary>
    public static bool IsInRange(float x, float start, float end) => start - end <= x && x <= start + end;

    /// <summary>Moves towards the target by at most the increase; a change of sign first crosses zero.</summary>
    public static float SmoothFollow(float current, float target, float smoothIncrease)
    {
        bool currentPositive = current >= 0f;
        if (currentPositive != target >= 0f) return currentPositive ? -0.0001f : 0f;
        if (current < target) return MathF.Min(current + smoothIncrease, target);
        if (current > target) return MathF.Max(current - smoothIncrease, target);
        return current;
    }

    /// <summary>
    /// Step to add to <paramref name="current"/>: the difference of the magnitudes over the inverse speed,
    /// capped per direction, never overshooting the target.
    /// </summary>
    public static float LerpFollowStep(float current, float target, float InverseSpeed, float maxSpeedFwd, float maxSpeedBack)
    {
        if (MathUtil.Approximately(current, target)) return 0f;
        float s = MagnitudeStep(current, target, InverseSpeed);
        return current < target
            ? StepTowards(current, target, MathF.Min(s, maxSpeedFwd))
            : StepTowards(current, target, MathF.Min(s, maxSpeedBack));
    }

    /// <summary>
    /// Like <see cref="LerpFollowStep"/> with one cap, except that a step across zero moves at
    /// <paramref name="maxSpeedChange"/> whatever the distance.
    /// </summary>
    public static float LerpFollowStepChangeSign(float current, float target, float InverseSpeed, float maxSpeed, float maxSpeedChange)
    {
        bool sameSign = MathUtil.Approximately(target, 0f) || (current >= 0f) == (target >= 0f);
        float limit = sameSign ? maxSpeed : maxSpeedChange;
        if (MathUtil.Approximately(current, target)) return 0f;
        float s = sameSign ? MathF.Min(MagnitudeStep(current, target, InverseSpeed), limit) : limit;
        return StepTowards(current, target, s);
    }

    static float MagnitudeStep(float current, float target, float inverseSpeed)
        => MathF.Abs(MathF.Abs(current) - MathF.Abs(target)) / inverseSpeed;

    static float StepTowards(float current, float target, float s)
    {
        if (current < target) return current + s > target ? target - current : s;
        return current - s < target ? target - current : -s;
    }

    public static float DividedFollowStep(float current, float target, float InverseSpeed)
    {
        float d = target - current;
        return MathF.Abs(d) < 0.001f ? 0f : d / InverseSpeed;
    }

    public static float DividedFollowAngleStep(float current, float target, float InverseSpeed)
    {
        float d = MathUtil.DeltaAngle(current, target);
        return MathF.Abs(d) < 0.001f ? 0f : d / InverseSpeed;
    }

    /// <summary>1 when on target, falling to 0 at <paramref name="offset"/> degrees away.</summary>
    public static float AngleTarget01(float current, float target, float offset)
        => 1f - MathUtil.Clamp01(MathF.Abs(MathUtil.DeltaAngle(current, target)) / offset);

    public static Vector3 SmoothVector(Vector3 current, Vector3 target, float InverseSpeed)
        => current + new Vector3(
            DividedFollowStep(current.X, target.X, InverseSpeed),
            DividedFollowStep(current.Y, target.Y, InverseSpeed),
            DividedFollowStep(current.Z, target.Z, InverseSpeed));

    /// <summary>1st, 2nd, 3rd, then plain "th" for every other number (11th, 21th, 22th); 0 stays "0".</summary>
    public static string NbToPos(int nb) => nb switch
    {
        0 => "0",
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => nb.ToString(CultureInfo.InvariantCulture) + "th",
    };

    public static bool IntToBool(int i) => i != 0;

    public static int BoolToInt(bool i) => i ? 1 : 0;

    /// <summary>The ground-plane part (x, z).</summary>
    public static Vector2 V3ToV2(Vector3 tmp) => new(tmp.X, tmp.Z);

    /// <summary>Grid distance on the ground plane; height is ignored.</summary>
    public static float DistanceFast(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);

    public static string toStringFast(int valuee)
        => valuee >= 1 && valuee <= SmallNumbers.Length ? SmallNumbers[valuee - 1] : valuee.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text with &amp; &lt; &gt; &quot; &apos; replaced by their XML entities.</summary>
    public static string goodEscapeString(string mystr) => SecurityElement.Escape(mystr) ?? "";

    public static string getEscapedString(string ToEscape) => goodEscapeString(ToEscape);

    /// <summary>
    /// Letters lowered, every other character "-". Characters beyond code 127 also give "-", so the result
    /// only ever holds a to z and "-".
    /// </summary>
    public static string ToLowerStringFast(string ActualString)
    {
        if (string.IsNullOrEmpty(ActualString)) return "";
        if (_lookupStringL == null) InitlookUp();
        return string.Create(ActualString.Length, (ActualString, _lookupStringL!), static (span, state) =>
        {
            var (text, table) = state;
            for (int i = 0; i < span.Length; i++)
            {
                char c = text[i];
                span[i] = c < table.Length ? table[c] : '-';
            }
        });
    }

    public static char ToLowerFastIf(char c) => c >= 'A' && c <= 'Z' ? (char)(c + 32) : c;

    public static char ToUpperFastIf(char c) => c >= 'a' && c <= 'z' ? (char)(c - 32) : c;

    public static void InitlookUp()
    {
        Span<char> lower = stackalloc char[128];
        Span<char> upper = stackalloc char[128];
        for (int i = 0; i < 128; i++)
        {
            char c = (char)i;
            bool letter = (c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z');
            lower[i] = letter ? ToLowerFastIf(c) : '-';
            upper[i] = letter ? ToUpperFastIf(c) : '-';
        }
        _lookupStringL = new string(lower);
        _lookupStringU = new string(upper);
    }
}
