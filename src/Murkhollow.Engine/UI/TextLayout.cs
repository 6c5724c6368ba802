/*
 * Turns a label's text into placed characters. RichText.Parse cuts the tagged text into runs of
 * one style, and TextLayout.Layout flattens those into a list of characters with scaled advances.
 * BreakLines splits that list into index ranges, which Layout then measures, cuts to the box
 * height and aligns to give the glyphs of each line. Nothing is kept between calls, so the result
 * depends only on the text, the settings and the font face.
 */
using System.Numerics;
using System.Text;

namespace Murkhollow.Engine.UI;

/// <summary>A stretch of text with one style.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold);

/// <summary>
/// Reads the tags labels understand: &lt;color=red&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA with &lt;/color&gt;
/// (nested), and &lt;b&gt;...&lt;/b&gt;. &lt;i&gt; and &lt;size=..&gt; are accepted and dropped. Anything else that looks
/// like a tag is kept as text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
        {
            return runs;
        }

        var colors = new Stack<Color>();
        int bold = 0;
        var sb = new StringBuilder();

        // Closes the current run with the style in force now, so it must run before a tag changes
        // that style. Empty runs are not added: "a<b>b</b>" gives a plain "a" and a bold "b".
        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
                sb.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // With no closing bracket IndexOf returns -1 and the '<' is kept as text.
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, colors, ref bold, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            // After an unknown tag only the '<' is taken as text and the scan goes on at the next
            // character, so "<<b>x" keeps the first bracket and still applies the bold tag.
            sb.Append(text[i]);
            i++;
        }

        Flush();
        return runs;
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Returns true when the tag is consumed and false when it must stay in the text. On false
    /// neither the colours nor the bold count have changed.
    /// </summary>
    private static bool TryApplyTag(string tag, Stack<Color> colors, ref int bold, Action flush)
    {
        string lower = tag.ToLowerInvariant();
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            // Cut from the tag as written, not from the lower-case copy; 6 is the length of
            // "color=". Quotes around the value are removed.
            string value = tag[6..].Trim().Trim('"', '\'');
            if (!Color.TryParse(value, out var c))
            {
                return false;
            }

            flush();
            colors.Push(c);
            return true;
        }

        switch (lower)
        {
            case "/color":
                flush();
                // A closing tag without an opening one is still swallowed but changes nothing.
                if (colors.Count > 0)
                {
                    colors.Pop();
                }

                return true;
            case "b":
                flush();
                // Counted rather than flagged, so after two opening tags and one closing tag the
                // text is still bold. The count does not go below 0.
                bold++;
                return true;
            case "/b":
                flush();
                bold = Math.Max(0, bold - 1);
                return true;
            case "i":
            case "/i":
            case "/size":
                // No flush, because the style stays the same: "a<i>b</i>" remains one run, "ab".
                return true;
        }

        return lower.StartsWith("size=", StringComparison.Ordinal);
    }
}

public enum HorizontalWrapMode
{
    Wrap,
    /// <summary>
    /// Lines end only at newlines.
    /// </summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are dropped.</summary>
    Truncate,
    /// <summary>
    /// Lines are all kept, even those outside the box.
    /// </summary>
    Overflow,
}

/// <summary>Everything that decides where the characters of a text go.</summary>
public record struct TextSettings(
    float FontSize,
    Vector2 Extents,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    float LineSpacing = 1f,
    bool RichText = true);

/// <summary>One placed character: x and y of the line's top are relative to the text box's top-left, y down.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Advance, Color? Color, bool Bold);

public sealed class TextLine
{
    public float Y;
    /// <summary>
    /// Leaves out the spaces that hang at the end of a wrapped line, although Glyphs still holds
    /// them.
    /// </summary>
    public float Width;
    public readonly List<PlacedGlyph> Glyphs = new();

    /// <summary>
    /// Rebuilt from the glyphs on each read; the newline that ended the line is not part of it.
    /// </summary>
    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var g in Glyphs)
            {
                sb.Append(char.ConvertFromUtf32(g.Codepoint));
            }

            return sb.ToString();
        }
    }
}

public sealed class TextLayoutResult
{
    public readonly List<TextLine> Lines = new();

    /// <summary>Width of the widest line and height of all lines, before truncation.</summary>
    public Vector2 PreferredSize;

    public float FontSize;

    /// <summary>
    /// The step from one line's top to the next, with line spacing included.
    /// </summary>
    public float LineHeight;

    /// <summary>True when lines were dropped because they did not fit the height.</summary>
    public bool Truncated;
}

/// <summary>
/// Breaks text into lines. Latin text breaks at spaces (a word longer than the line is split);
/// Chinese text may break between any two characters, except before closing punctuation or after opening
/// punctuation. Units are those of the font size (canvas units for labels).
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Each entry here and in NoBreakAfter is a single UTF-16 unit, which is why CanBreakBetween
    /// checks for values below 0x10000 before casting to char.
    /// </summary>
    private const string NoBreakBefore = "，。、；：？！）》」』】〕〉”’…·,.;:?!)]}%";
    private const string NoBreakAfter = "（《「『【〔〈“‘([{";

    /// <summary>
    /// One code point with its style and its advance already multiplied by the font size. Line
    /// ranges index the list of these, not the source string.
    /// </summary>
    private struct Ch
    {
        public int Cp;
        public float Adv;
        public Color? Color;
        public bool Bold;
    }

    public static TextLayoutResult Layout(string text, TextSettings s, FontFace face)
    {
        var chars = new List<Ch>();
        // Null text ends up as no characters on both paths, and BreakLines still returns one empty
        // line for it.
        var runs = s.RichText ? RichText.Parse(text) : new List<TextRun> { new(text ?? "", null, false) };
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                // Dropped so that "\r\n" counts as one line break.
                if (cp == '\r')
                {
                    continue;
                }

                chars.Add(new Ch { Cp = cp, Adv = cp == '\n' ? 0 : face.Resolve(cp).Advance(cp) * s.FontSize, Color = run.Color, Bold = run.Bold });
            }
        }

        var result = new TextLayoutResult
        {
            FontSize = s.FontSize,
            LineHeight = face.LineHeight * s.FontSize * (s.LineSpacing <= 0 ? 1f : s.LineSpacing),
        };

        // An infinite width means the overflow test in BreakLines never succeeds. A negative box
        // width counts as 0, which puts each visible character that has a real advance on its own
        // line.
        float maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0, s.Extents.X) : float.PositiveInfinity;
        var lines = new List<(int Start, int End)>();
        BreakLines(chars, maxWidth, lines);

        float lineHeight = result.LineHeight;
        float fontLine = face.LineHeight * s.FontSize;
        float widest = 0;
        var widths = new List<float>();
        foreach (var (start, end) in lines)
        {
            float w = 0;
            int last = end;
            // Spaces left hanging at a wrap are not measured, so centred and right-aligned lines
            // are placed by what is visible.
            while (last > start && IsSpace(chars[last - 1].Cp))
            {
                last--;
            }

            for (int i = start; i < last; i++)
            {
                w += chars[i].Adv;
            }

            widths.Add(w);
            widest = MathF.Max(widest, w);
        }

        // Line spacing applies between lines only; the last one adds just the font's own height.
        // With a step of 24 and a font line of 20, three lines take 2 * 24 + 20 = 68.
        float totalHeight = lines.Count == 0 ? 0 : lineHeight * (lines.Count - 1) + fontLine;
        result.PreferredSize = new Vector2(widest, totalHeight);

        int shown = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Drops whole lines from the bottom until the rest fits, with a small tolerance for
            // rounding. In a box 50 high, the 68 of three lines is too much and the 44 of two
            // fits. A box lower than one line shows none.
            while (shown > 0 && lineHeight * (shown - 1) + fontLine > s.Extents.Y + 0.01f)
            {
                shown--;
            }

            result.Truncated = shown < lines.Count;
        }

        float shownHeight = shown == 0 ? 0 : lineHeight * (shown - 1) + fontLine;
        // The alignment factor is the share of free height left above the text: 50 - 44 = 6 at 0.5
        // starts it at 3. Only the lines shown count, and overflowing text makes the free height
        // negative, so it starts above the box.
        float top = (s.Extents.Y - shownHeight) * s.Alignment.VerticalFromTop();
        float h = s.Alignment.Horizontal();
        for (int li = 0; li < shown; li++)
        {
            var (start, end) = lines[li];
            var line = new TextLine { Y = top + li * lineHeight, Width = widths[li] };
            float x = (s.Extents.X - widths[li]) * h;
            for (int i = start; i < end; i++)
            {
                var c = chars[i];
                // A newline belongs to its line's range but gives no glyph; its advance is 0, so x
                // does not move.
                if (c.Cp != '\n')
                {
                    line.Glyphs.Add(new PlacedGlyph(c.Cp, x, line.Y, c.Adv, c.Color, c.Bold));
                }

                x += c.Adv;
            }

            result.Lines.Add(line);
        }

        return result;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>May a line end between <paramref name="before"/> and <paramref name="after"/>?</summary>
    private static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(before))
        {
            // In a row of spaces the break comes only after the last one, so the spaces stay with
            // the earlier line.
            return !IsSpace(after);
        }

        bool wide = FontFace.IsWide(before) || FontFace.IsWide(after);
        // Two narrow characters with no space between them are never parted here; BreakLines
        // splits a word only when it has found no other place.
        if (!wide)
        {
            return false;
        }

        if (after < 0x10000 && NoBreakBefore.Contains((char)after))
        {
            return false;
        }

        return !(before < 0x10000 && NoBreakAfter.Contains((char)before));
    }

    /// <summary>
    /// Adds half-open ranges of indexes to lines. Here width is the sum from lineStart up to i, and
    /// lastBreak is the latest index at which a new line could start, or -1. With advances of 10
    /// and a width of 40, "ab cd" overflows at 'd' (50) and is cut at 3, giving (0, 3) and then (3,
    /// 5).
    /// </summary>
    private static void BreakLines(List<Ch> chars, float maxWidth, List<(int, int)> lines)
    {
        int lineStart = 0;
        float width = 0;
        int lastBreak = -1;
        int i = 0;
        while (i < chars.Count)
        {
            var c = chars[i];
            if (c.Cp == '\n')
            {
                lines.Add((lineStart, i + 1));
                i++;
                lineStart = i;
                width = 0;
                lastBreak = -1;
                continue;
            }

            if (i > lineStart && CanBreakBetween(chars[i - 1].Cp, c.Cp))
            {
                lastBreak = i;
            }

            // Spaces may hang past the edge; anything else that does not fit starts a new line.
            if (width + c.Adv > maxWidth + 0.01f && !IsSpace(c.Cp) && i > lineStart)
            {
                // Without a break point on this line the word itself is split in front of the
                // character that did not fit.
                int cut = lastBreak > lineStart ? lastBreak : i;
                lines.Add((lineStart, cut));
                lineStart = cut;
                while (lineStart < chars.Count && IsSpace(chars[lineStart].Cp))
                {
                    lineStart++;
                }

                width = 0;
                lastBreak = -1;
                // The characters between the cut and i move to the new line, so their width is
                // summed again. Then i stays where it is and the same character is tested against
                // the new line.
                for (int k = lineStart; k < i; k++)
                {
                    width += chars[k].Adv;
                    if (k > lineStart && CanBreakBetween(chars[k - 1].Cp, chars[k].Cp))
                    {
                        lastBreak = k;
                    }
                }

                if (lineStart > i)
                {
                    i = lineStart;
                }

                continue;
            }

            width += c.Adv;
            i++;
        }

        // Adds what is left after the last break. Empty text still gets one line, and a final
        // newline opens an empty one: "a\n" gives (0, 2) and (2, 2).
        if (lineStart < chars.Count || lines.Count == 0 || (chars.Count > 0 && chars[^1].Cp == '\n'))
        {
            lines.Add((lineStart, chars.Count));
        }
    }
}
