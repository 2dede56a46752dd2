namespace Quelvar.Platform.Ui;

/// <summary>The measurer text labels lay out with: the backend installs its font's, headless runs keep the fixed one.</summary>
public static class TextMeasurement
{
    private static ITextMeasurer measurer = new FixedWidthTextMeasurer();

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? throw new ArgumentNullException(nameof(value));
    }
}
