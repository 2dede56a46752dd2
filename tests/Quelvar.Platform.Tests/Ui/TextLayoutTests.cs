/*
 * Checks text layout for wrapping, inline sprites, alignment and each way of handling overflow.
 * Every test lays its text out through Build, then inspects the resulting runs directly or has
 * Lines regroup them into strings by their Y position. A fixed-width measurer keeps the expected
 * numbers simple enough to work out by hand, without a real font.
 */
using Quelvar.Platform.Ui;

namespace Quelvar.Platform.Tests.Ui;

// The fixed measurer makes every character 0.5 x the font size wide and a line 1.2 x high:
// at font size 10 a character is 5 units and a line 12.
public class TextLayoutTests
{
    private readonly TextLayout layout = new();
    private readonly FixedWidthTextMeasurer measurer = new();

    /// <summary>
    /// At width 50, "one two" takes 35 units and adding " three" would take 65, so it wraps. Blanks
    /// at a break are dropped, a word wider than the line is cut after as many characters as fit,
    /// and a double newline keeps its empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 50f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefghijkl", 25f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("wide   gap here", 35f, new[] { "wide", "gap", "here" })]
    public void WrapsAtBlanksAndBreaksLongWords(string text, float width, string[] lines)
    {
        Build(text, width, 1000f);
        Assert.Equal(lines, Lines(text));
    }

    [Fact]
    public void NoWrapKeepsOneLineAndOverflowDrawsItAll()
    {
        Build("one two three", 20f, 1000f, wrap: false);
        Assert.Equal(new[] { "one two three" }, Lines("one two three"));
        Assert.False(layout.Truncated);
    }

    [Fact]
    public void SpriteTagIsAnInlineSquareAndOtherMarkupIsPlainText()
    {
        const string text = "<sprite index=0>12 <b>x</b> <sprite index=3>";
        Build(text, 1000f, 100f);

        // The sprite is as wide as the font size, 10, so the text after it starts at X 10. The
        // last tag differs from the first only in its index, yet stays in the text run.
        var sprite = layout.Runs[0];
        Assert.Equal(TextRunKind.Sprite, sprite.Kind);
        Assert.Equal((0, 10f), (sprite.SpriteIndex, sprite.Width));
        var rest = layout.Runs[1];
        Assert.Equal(TextRunKind.Text, rest.Kind);
        Assert.Equal("12 <b>x</b> <sprite index=3>", text.Substring(rest.Start, rest.Length));
        Assert.Equal(10f, rest.X);
        Assert.Equal(2, layout.Runs.Count);
    }

    /// <summary>
    /// Six characters make a 30 by 12 block in a 100 by 100 rectangle: centred it starts at (70 /
    /// 2, 88 / 2), and at the lower right at (70, 88). Y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 44f)]
    [InlineData(TextAnchor.LowerRight, 70f, 88f)]
    public void AlignmentPlacesLinesInTheRectangle(TextAnchor anchor, float x, float y)
    {
        Build("abcdef", 100f, 100f, anchor: anchor);
        Assert.Equal((x, y), (layout.Runs[0].X, layout.Runs[0].Y));
    }

    [Fact]
    public void TruncateKeepsTheLinesThatFitAndEllipsisMarksTheCut()
    {
        const string text = "aaa bbb ccc ddd";
        // "aaa bbb" is exactly 35 wide and two lines are 24 high, so a line that just fills the
        // width still fits.
        Build(text, 35f, 25f, overflow: TextOverflowMode.Truncate);
        Assert.Equal(new[] { "aaa bbb", "ccc ddd" }, Lines(text));
        Assert.False(layout.Truncated);

        // At width 20 each word needs its own line, and only two of the four fit the height.
        Build(text, 20f, 25f, overflow: TextOverflowMode.Truncate);
        Assert.Equal(new[] { "aaa", "bbb" }, Lines(text));
        Assert.True(layout.Truncated);

        // The ellipsis is one character, 5 units, so after "bbb" it ends exactly at 20.
        Build(text, 20f, 25f, overflow: TextOverflowMode.Ellipsis);
        Assert.Equal(new[] { "aaa", "bbb" }, Lines(text));
        var ellipsis = layout.Runs[^1];
        Assert.Equal(TextRunKind.Ellipsis, ellipsis.Kind);
        Assert.Equal((15f, 12f), (ellipsis.X, ellipsis.Y));

        // One unit less leaves no room for 15 + 5, so the last line gives up a character.
        Build(text, 19f, 25f, overflow: TextOverflowMode.Ellipsis);
        Assert.Equal(new[] { "aaa", "bb" }, Lines(text));

        // Without wrapping, the width alone forces the cut: three characters and the ellipsis fill
        // 20.
        Build("abcdefgh", 20f, 100f, wrap: false, overflow: TextOverflowMode.Ellipsis);
        Assert.Equal(new[] { "abc" }, Lines("abcdefgh"));
        Assert.Equal(TextRunKind.Ellipsis, layout.Runs[^1].Kind);
    }

    [Fact]
    public void ShrinkLowersTheFontSizeUntilTheTextFits()
    {
        // Ten characters are 5 x the font size wide, so a width of 30 needs size 6 or less.
        Build("abcdefghij", 30f, 100f, wrap: false, overflow: TextOverflowMode.Shrink);
        Assert.True(layout.FontSize <= 6f, $"font size {layout.FontSize}");
        Assert.True(layout.Width <= 30.01f);

        // The minimum size wins even though the text, 20 wide at size 4, still does not fit.
        Build("abcdefghij", 1f, 100f, wrap: false, overflow: TextOverflowMode.Shrink, minFontSize: 4f);
        Assert.Equal(4f, layout.FontSize);
    }

    [Fact]
    public void EmptyTextHasNoRuns()
    {
        // Empty text has no line at all, unlike an empty line between two newlines.
        Build(string.Empty, 100f, 100f);
        Assert.Empty(layout.Runs);
        Assert.Equal(0, layout.LineCount);
    }

    /// <summary>
    /// Font size is fixed at 10 here, and the expected numbers in the tests depend on it. The low
    /// default minimum leaves Shrink room to work.
    /// </summary>
    private void Build(string text, float width, float height, bool wrap = true, TextOverflowMode overflow = TextOverflowMode.Overflow, TextAnchor anchor = TextAnchor.UpperLeft, float minFontSize = 1f) =>
        layout.Build(text, new TextLayoutSettings(10f, minFontSize, width, height, wrap, overflow, anchor, 1f, 1), measurer);

    // The text of each shown line, empty lines included (upper anchors: line i starts at i line heights).
    private List<string> Lines(string text) =>
        Enumerable.Range(0, layout.LineCount)
            .Select(i => string.Concat(layout.Runs
                .Where(r => r.Kind != TextRunKind.Ellipsis && Math.Abs(r.Y - i * layout.LineHeight) < 0.01f)
                .Select(r => text.Substring(r.Start, r.Length))))
            .ToList();
}
