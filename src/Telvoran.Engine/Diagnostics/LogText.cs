using System.Globalization;
using System.Text;

namespace Telvoran.Engine;

/// <summary>Outside text (a key from a file, an argument) as it may appear inside a log or error line.</summary>
public static class LogText
{
    const int Longest = 120;

    /// <summary>
    /// The text on one line: line breaks and other control characters written as escapes (\n, \u0007), and
    /// anything past a sensible length cut off with "...", so a line always stays one line of readable size.
    /// A text with no control characters keeps its backslashes as they are, so plain paths read plainly.
    /// </summary>
    public static string OneLine(string text, int longest = Longest)
    {
        bool cut = text.Length > longest;
        var part = cut ? text.AsSpan(0, longest) : text.AsSpan();
        string result = HasControl(part) ? Escaped(part) : part.ToString();
        return cut ? result + "..." : result;
    }

    static bool HasControl(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (IsBreaking(c)) return true;
        return false;
    }

    static bool IsBreaking(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    static string Escaped(ReadOnlySpan<char> text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (IsBreaking(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
