namespace Telvoran.Engine;

/// <summary>Text metrics from the host's font. Sizes and results are in the same units.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line (no line breaks) at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A headless stand-in for a font: every character is 0.55 of the size wide, lines 1.2 apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize, bool bold)
        => line.Length * fontSize * (bold ? 0.58f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>One laid-out line of a text: what it shows and how wide it is.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>Breaks a text into lines at "\n" and, when wrapping, between words to fit a width.</summary>
public static class TextLayout
{
    public static void Layout(string text, float fontSize, bool bold, bool wrap, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            int paraEnd = end < 0 ? text.Length : end;
            int trimmedEnd = paraEnd > start && text[paraEnd - 1] == '\r' ? paraEnd - 1 : paraEnd;
            if (wrap && maxWidth > 0) WrapParagraph(text, start, trimmedEnd, fontSize, bold, maxWidth, measurer, lines);
            else Add(text, start, trimmedEnd, fontSize, bold, measurer, lines);
            if (end < 0) break;
            start = end + 1;
        }
    }

    static void WrapParagraph(string text, int start, int end, float size, bool bold, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        if (start == end) { lines.Add(new TextLine("", 0)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            if (Width(text, lineStart, end, size, bold, m) <= maxWidth)
            {
                Add(text, lineStart, end, size, bold, m, lines);
                return;
            }
            // The longest run of whole words that fits.
            int fitEnd = -1;
            for (int j = lineStart + 1; j <= end; j++)
            {
                if (j < end && text[j] != ' ') continue;
                int wordEnd = TrimEnd(text, lineStart, j);
                if (wordEnd == lineStart) continue;
                if (Width(text, lineStart, wordEnd, size, bold, m) <= maxWidth) fitEnd = wordEnd;
                else break;
            }
            int next;
            if (fitEnd > lineStart)
            {
                Add(text, lineStart, fitEnd, size, bold, m, lines);
                next = fitEnd;
            }
            else
            {
                // A single word wider than the box: cut it where it stops fitting (at least one character).
                int k = lineStart + 1;
                while (k < end && text[k] != ' ' && Width(text, lineStart, k + 1, size, bold, m) <= maxWidth) k++;
                Add(text, lineStart, k, size, bold, m, lines);
                next = k;
            }
            while (next < end && text[next] == ' ') next++;
            lineStart = next;
        }
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    static float Width(string text, int start, int end, float size, bool bold, ITextMeasurer m)
        => m.MeasureWidth(text.AsSpan(start, end - start), size, bold);

    static void Add(string text, int start, int end, float size, bool bold, ITextMeasurer m, List<TextLine> lines)
    {
        string s = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        lines.Add(new TextLine(s, Width(text, start, end, size, bold, m)));
    }
}
