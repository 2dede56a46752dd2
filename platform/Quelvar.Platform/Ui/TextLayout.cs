/*
 * Turns a string into positioned runs, using a measurer for widths and line heights. Build first
 * breaks the text into index ranges, repeating this at smaller font sizes when shrinking, then
 * picks the lines that show, cuts those too wide and emits runs for each. Runs hold indices into
 * the source string, not copies of it. The helpers read the text, measurer and sprite count that
 * Build stores, so Build must run first, and each call replaces the previous result. One instance
 * therefore serves one layout at a time.
 */
namespace Quelvar.Platform.Ui;

/// <summary>
/// Lays a label's text out into runs: lines broken at blanks (a word longer than a line is broken
/// between characters), explicit line breaks, inline sprites written as &lt;sprite index=N&gt;,
/// alignment and overflow handling. Nothing else is markup. The run list is reused between layouts.
/// </summary>
public sealed class TextLayout
{
    public const string EllipsisText = "\u2026";
    private const string SpriteTagStart = "<sprite index=";
    /// <summary>
    /// Slack added to each size comparison, so float rounding does not wrap or cut text that fits
    /// exactly.
    /// </summary>
    private const float Tolerance = 0.01f;

    private readonly List<TextRun> runs = new();
    /// <summary>
    /// End is exclusive. Width leaves out blanks trailing the last word, so they neither cause
    /// overflow nor shift aligned text.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> lines = new();
    private string text = string.Empty;
    private ITextMeasurer measurer = null!;
    private int spriteCount;

    /// <summary>
    /// This is the live list: a caller that keeps it sees its content replaced by the next Build.
    /// </summary>
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>The font size used, smaller than asked when the label shrinks its text.</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Number of lines shown.</summary>
    public int LineCount { get; private set; }

    /// <summary>Width of the widest shown line.</summary>
    public float Width { get; private set; }

    /// <summary>Whether some of the text was left out.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Side of the square an inline sprite takes at a font size.</summary>
    public static float SpriteSize(float fontSize) => fontSize;

    /// <summary>
    /// Whether a sprite tag of the given sprite set starts at <paramref name="index"/>; gives the
    /// index just past the tag and the sprite index.
    /// </summary>
    public static bool TryParseSprite(string text, int index, int spriteCount, out int end, out int spriteIndex)
    {
        end = index;
        spriteIndex = -1;
        if (index >= text.Length || text[index] != '<' || !text.AsSpan(index).StartsWith(SpriteTagStart, StringComparison.Ordinal)) return false;
        var i = index + SpriteTagStart.Length;
        var value = 0;
        var digits = 0;
        // Six digits at most keep the value within int. With a seventh, the character after the
        // loop is a digit rather than '>', so the tag is refused. For "<sprite index=12>" at index
        // 0 the digits start at 14, end becomes 17 and the sprite index 12, provided the set has
        // at least 13 sprites.
        while (i < text.Length && char.IsAsciiDigit(text[i]) && digits < 6)
        {
            value = value * 10 + (text[i] - '0');
            i++;
            digits++;
        }

        if (digits == 0 || i >= text.Length || text[i] != '>' || value >= spriteCount) return false;
        end = i + 1;
        spriteIndex = value;
        return true;
    }

    public void Build(string? source, in TextLayoutSettings settings, ITextMeasurer textMeasurer)
    {
        text = source ?? string.Empty;
        measurer = textMeasurer;
        spriteCount = settings.SpriteCount;
        runs.Clear();
        Truncated = false;
        Width = 0f;

        var fontSize = Math.Max(settings.FontSize, 0f);
        // The upper bound is at least 1 because Math.Clamp throws when its minimum exceeds its
        // maximum, as a font size below 1 would otherwise cause.
        var minFontSize = Math.Clamp(settings.MinFontSize, 1f, Math.Max(fontSize, 1f));
        var lineSpacing = settings.LineSpacing > 0f ? settings.LineSpacing : 1f;
        var maxWidth = Math.Max(settings.Width, 0f);
        var maxHeight = Math.Max(settings.Height, 0f);

        while (true)
        {
            // Lines are broken again for each size, since smaller text may wrap into fewer lines.
            // An infinite width leaves line feeds as the only breaks.
            BreakLines(fontSize, settings.WordWrap ? maxWidth : float.PositiveInfinity);
            LineHeight = measurer.LineHeight(fontSize) * lineSpacing;
            if (settings.Overflow != TextOverflowMode.Shrink || fontSize <= minFontSize || Fits(maxWidth, maxHeight)) break;
            // Steps down by 5% or one unit, whichever is more: 48 goes to 45.6, 12 to 11. The
            // one-unit step keeps small sizes moving, and the floor at the minimum ends the loop.
            fontSize = Math.Max(minFontSize, Math.Min(fontSize - 1f, fontSize * 0.95f));
        }

        FontSize = fontSize;
        var cuts = settings.Overflow is TextOverflowMode.Truncate or TextOverflowMode.Ellipsis;
        var visible = lines.Count;
        // Only whole lines count, but at least one: height 100 with line height 40 shows two.
        // Empty text has no lines, so the result stays 0.
        if (cuts && LineHeight > 0f) visible = Math.Min(lines.Count, Math.Max(1, (int)MathF.Floor((maxHeight + Tolerance) / LineHeight)));
        Truncated = visible < lines.Count;
        LineCount = visible;

        var top = VerticalOffset(settings.Anchor, maxHeight, visible * LineHeight);
        for (var l = 0; l < visible; l++)
        {
            var (start, end, width) = lines[l];
            var ellipsis = false;
            if (cuts && width > maxWidth + Tolerance)
            {
                Truncated = true;
                ellipsis = settings.Overflow == TextOverflowMode.Ellipsis;
            }

            // Truncated may have been set by hidden lines or by an earlier line that was too wide;
            // either way the last shown line gets the ellipsis.
            if (settings.Overflow == TextOverflowMode.Ellipsis && Truncated && l == visible - 1) ellipsis = true;
            if (cuts && (ellipsis || width > maxWidth + Tolerance))
            {
                // Room for the ellipsis is reserved before cutting. If it is wider than the
                // rectangle the limit is negative, no text is kept and the ellipsis stands alone.
                var limit = ellipsis ? maxWidth - measurer.MeasureWidth(EllipsisText, fontSize) : maxWidth;
                end = CutToWidth(start, end, limit, fontSize, trimBlanks: ellipsis);
                width = MeasureRange(start, end, fontSize);
            }

            var total = width + (ellipsis ? measurer.MeasureWidth(EllipsisText, fontSize) : 0f);
            Width = Math.Max(Width, total);
            var x = HorizontalOffset(settings.Anchor, maxWidth, total);
            x = EmitRuns(start, end, x, top + l * LineHeight, fontSize);
            // The run has length 0 because its character is not in the source; x is where the
            // line's last run ended.
            if (ellipsis) runs.Add(new TextRun(TextRunKind.Ellipsis, end, 0, x, top + l * LineHeight, total - width, -1));
        }
    }

    private bool Fits(float maxWidth, float maxHeight)
    {
        if (lines.Count * LineHeight > maxHeight + Tolerance) return false;
        foreach (var line in lines)
        {
            if (line.Width > maxWidth + Tolerance) return false;
        }

        return true;
    }

    private void BreakLines(float fontSize, float wrapWidth)
    {
        lines.Clear();
        var n = text.Length;
        if (n == 0) return;
        int i = 0, lineStart = 0, lineEnd = 0;
        float x = 0f, pending = 0f;
        while (i < n)
        {
            var c = text[i];
            if (c == '\n')
            {
                // Blank-only and empty lines are kept with zero width, so consecutive line feeds
                // leave vertical gaps.
                lines.Add((lineStart, Math.Max(lineStart, lineEnd), x));
                i++;
                lineStart = lineEnd = i;
                x = pending = 0f;
                continue;
            }

            if (IsBlank(c))
            {
                var j = i;
                while (j < n && IsBlank(text[j])) j++;
                // Blanks are held back until another word joins the line; a wrap or line feed
                // drops their width.
                pending += MeasureRange(i, j, fontSize);
                i = j;
                continue;
            }

            var wordEnd = WordEnd(i);
            var wordWidth = MeasureRange(i, wordEnd, fontSize);
            // Wraps only if something precedes the word, as moving a word already at the line
            // start gains nothing. Leading blanks alone are skipped without adding a line.
            if (x + pending + wordWidth > wrapWidth + Tolerance && (lineEnd > lineStart || pending > 0f))
            {
                if (lineEnd > lineStart) lines.Add((lineStart, lineEnd, x));
                lineStart = lineEnd = i;
                x = pending = 0f;
            }

            if (wordWidth > wrapWidth + Tolerance)
            {
                // A word wider than a whole line is broken between characters.
                var k = i;
                while (k < wordEnd)
                {
                    var atomEnd = AtomEnd(k);
                    var atomWidth = MeasureRange(k, atomEnd, fontSize);
                    // Requiring x above 0 puts at least one atom on each line, even at zero width.
                    // With atoms 10 wide and a width of 25, "abcde" becomes "ab", "cd" and "e",
                    // and the next word may follow the "e".
                    if (x > 0f && x + atomWidth > wrapWidth + Tolerance)
                    {
                        lines.Add((lineStart, k, x));
                        lineStart = k;
                        x = 0f;
                    }

                    x += atomWidth;
                    k = atomEnd;
                }
            }
            else
            {
                x += pending + wordWidth;
            }

            pending = 0f;
            lineEnd = wordEnd;
            i = wordEnd;
        }

        // Text ending in a line feed gets a final empty line here.
        lines.Add((lineStart, Math.Max(lineStart, lineEnd), x));
    }

    private static bool IsBlank(char c) => c is ' ' or '\t';

    private int WordEnd(int start)
    {
        var j = start;
        while (j < text.Length)
        {
            // Tags are tested before blanks because the tag itself contains a space and would
            // otherwise be split there.
            if (TryParseSprite(text, j, spriteCount, out var tagEnd, out _))
            {
                j = tagEnd;
                continue;
            }

            if (IsBlank(text[j]) || text[j] == '\n') break;
            j++;
        }

        return j;
    }

    /// <summary>
    /// The smallest piece a break or cut may leave whole: a sprite tag, a surrogate pair or one
    /// char.
    /// </summary>
    private int AtomEnd(int start)
    {
        if (TryParseSprite(text, start, spriteCount, out var tagEnd, out _)) return tagEnd;
        return start + (char.IsHighSurrogate(text[start]) && start + 1 < text.Length ? 2 : 1);
    }

    /// <summary>
    /// Splits at tags just as EmitRuns does, so the measured width matches the runs placed later.
    /// </summary>
    private float MeasureRange(int start, int end, float fontSize)
    {
        var width = 0f;
        var segment = start;
        var i = start;
        while (i < end)
        {
            if (TryParseSprite(text, i, spriteCount, out var tagEnd, out _))
            {
                if (i > segment) width += measurer.MeasureWidth(text.AsSpan(segment, i - segment), fontSize);
                width += SpriteSize(fontSize);
                i = segment = tagEnd;
                continue;
            }

            i++;
        }

        if (end > segment) width += measurer.MeasureWidth(text.AsSpan(segment, end - segment), fontSize);
        return width;
    }

    /// <summary>
    /// Returns the exclusive end of the atoms that fit, which equals start when none does. Trimming
    /// keeps blanks from standing before the ellipsis.
    /// </summary>
    private int CutToWidth(int start, int end, float limit, float fontSize, bool trimBlanks)
    {
        var k = start;
        var x = 0f;
        while (k < end)
        {
            var atomEnd = AtomEnd(k);
            var atomWidth = MeasureRange(k, atomEnd, fontSize);
            if (x + atomWidth > limit + Tolerance) break;
            x += atomWidth;
            k = atomEnd;
        }

        if (trimBlanks)
        {
            while (k > start && IsBlank(text[k - 1])) k--;
        }

        return k;
    }

    private float EmitRuns(int start, int end, float x, float y, float fontSize)
    {
        var segment = start;
        var i = start;
        while (i < end)
        {
            if (TryParseSprite(text, i, spriteCount, out var tagEnd, out var spriteIndex))
            {
                x = EmitText(segment, i, x, y, fontSize);
                var size = SpriteSize(fontSize);
                runs.Add(new TextRun(TextRunKind.Sprite, i, tagEnd - i, x, y, size, spriteIndex));
                x += size;
                i = segment = tagEnd;
                continue;
            }

            i++;
        }

        return EmitText(segment, end, x, y, fontSize);
    }

    private float EmitText(int start, int end, float x, float y, float fontSize)
    {
        // Skips the empty spans found before a leading tag or between adjacent tags.
        if (end <= start) return x;
        var width = measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize);
        runs.Add(new TextRun(TextRunKind.Text, start, end - start, x, y, width, -1));
        return x + width;
    }

    private static float HorizontalOffset(TextAnchor anchor, float width, float lineWidth) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - lineWidth) / 2f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - lineWidth,
        _ => 0f,
    };

    /// <summary>
    /// Uses the height of the shown lines only, and goes negative in the same way when they are
    /// taller than the rectangle.
    /// </summary>
    private static float VerticalOffset(TextAnchor anchor, float height, float textHeight) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - textHeight) / 2f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - textHeight,
        _ => 0f,
    };
}
