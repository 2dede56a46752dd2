namespace Quelvar.Platform.Ui;

/// <summary>
/// A deterministic measurer without a font: every character is half the font size wide and a line
/// is 1.2 font sizes high. Headless runs and tests lay text out with it.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float LineHeightFactor = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (!char.IsLowSurrogate(c)) count++;
        }

        return count * CharacterWidth * fontSize;
    }

    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;
}
