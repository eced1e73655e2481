namespace Fidgetorium.Engine.UI;

/// <summary>
/// Breaks a string into lines that fit a width: at spaces, after CJK characters (which need no
/// spaces), and inside a word only when the word alone is too wide. Explicit newlines always break.
/// Widths are in the measurer's pixels. Lines are cached strings, rebuilt only by <see cref="Build"/>.
/// </summary>
internal sealed class TextLayout : IDeepCopy
{
    readonly List<string> lines = new();
    readonly List<float> widths = new();

    /// <summary>A copied label gets its own cache (a shared one would show another copy's text).</summary>
    public object DeepCopy()
    {
        var copy = new TextLayout();
        copy.lines.AddRange(lines);
        copy.widths.AddRange(widths);
        return copy;
    }

    public int Count => lines.Count;
    public string Line(int i) => lines[i];
    public float Width(int i) => widths[i];

    public float MaxWidth
    {
        get { float w = 0; for (int i = 0; i < widths.Count; i++) w = MathF.Max(w, widths[i]); return w; }
    }

    /// <summary>Lays out <paramref name="text"/>; <paramref name="maxWidth"/> ≤ 0 or infinite means no wrapping.</summary>
    public void Build(string text, ITextMeasurer measurer, float sizePx, float maxWidth)
    {
        lines.Clear();
        widths.Clear();
        if (string.IsNullOrEmpty(text)) return;
        bool wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int paraEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            Paragraph(text, start, paraEnd, measurer, sizePx, wrap ? maxWidth : float.PositiveInfinity);
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    void Paragraph(string s, int start, int end, ITextMeasurer m, float size, float max)
    {
        float whole = m.MeasureWidth(s.AsSpan(start, end - start), size);
        if (whole <= max) { Add(s, start, end, whole); return; }

        int ls = start;
        while (ls < end)
        {
            int fit = ls, lastBreak = -1;
            for (int i = ls; i < end; i++)
            {
                if (i > ls && m.MeasureWidth(s.AsSpan(ls, i + 1 - ls), size) > max) break;
                fit = i + 1;
                if (s[i] == ' ') lastBreak = i;
                else if (IsCjk(s[i])) lastBreak = i + 1;
            }
            if (fit >= end) { AddMeasured(s, ls, end, m, size); break; }
            int lineEnd = lastBreak > ls ? lastBreak : fit;
            AddMeasured(s, ls, lineEnd, m, size);
            ls = lineEnd;
            while (ls < end && s[ls] == ' ') ls++;
        }
    }

    void AddMeasured(string s, int start, int end, ITextMeasurer m, float size)
    {
        while (end > start && s[end - 1] == ' ') end--;
        Add(s, start, end, m.MeasureWidth(s.AsSpan(start, end - start), size));
    }

    void Add(string s, int start, int end, float width)
    {
        lines.Add(start == 0 && end == s.Length ? s : s.Substring(start, end - start));
        widths.Add(width);
    }

    static bool IsCjk(char c) => c >= 0x2E80;
}
