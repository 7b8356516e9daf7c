namespace PadDeck.Platform.Sdl.Text;

/// <summary>One laid-out line: a slice of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at every '\n', and, with a width limit, between words so that a line
/// fits. A word longer than the limit is broken between characters rather than spilling out.
/// </summary>
public static class TextLayout
{
    /// <summary>Measures a slice of text in pixels.</summary>
    public delegate float Measure(ReadOnlySpan<char> text);

    public static void Break(string text, float maxWidth, Measure measure, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int len = end - start;
            if (len > 0 && text[end - 1] == '\r') len--;
            BreakParagraph(text, start, len, maxWidth, measure, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int length, float maxWidth, Measure measure, List<TextLine> lines)
    {
        int before = lines.Count;
        var span = text.AsSpan(start, length);
        float whole = measure(span);
        if (float.IsInfinity(maxWidth) || maxWidth <= 0 || whole <= maxWidth)
        {
            lines.Add(new TextLine(start, length, whole));
            return;
        }

        int lineStart = 0;
        while (lineStart < length)
        {
            // Lines never start with the blanks that separated them from the previous one.
            while (lineStart < length && span[lineStart] == ' ') lineStart++;
            if (lineStart >= length) break;

            int fitEnd = lineStart; // end of the last whole word that fits
            int i = lineStart;
            while (i < length)
            {
                int wordEnd = i;
                while (wordEnd < length && span[wordEnd] != ' ') wordEnd++;
                if (measure(span[lineStart..wordEnd]) > maxWidth) break;
                fitEnd = wordEnd;
                i = wordEnd;
                while (i < length && span[i] == ' ') i++;
            }

            if (fitEnd == lineStart)
            {
                // Not even one word fits: take as many characters as fit (at least one).
                fitEnd = lineStart + 1;
                while (fitEnd < length && span[fitEnd] != ' ' && measure(span[lineStart..(fitEnd + 1)]) <= maxWidth) fitEnd++;
            }

            var slice = span[lineStart..fitEnd];
            lines.Add(new TextLine(start + lineStart, fitEnd - lineStart, measure(slice)));
            lineStart = fitEnd;
        }
        if (lines.Count == before) lines.Add(new TextLine(start, 0, 0));
    }
}
