namespace Quelvar.Platform.Ui;

/// <summary>Measures text in a font, so the platform can lay labels out and wrap them.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="fontSize"/> units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/> units.</summary>
    float LineHeight(float fontSize);
}
