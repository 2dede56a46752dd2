using Quelvar.Platform.Core;

namespace Quelvar.Platform.Ui;

/// <summary>
/// The measurer text labels lay out with, the current engine context's: the backend installs its
/// font's, headless runs keep the fixed one.
/// </summary>
public static class TextMeasurement
{
    public static ITextMeasurer Measurer
    {
        get => EngineContext.Current.TextMeasurer;
        set => EngineContext.Current.TextMeasurer = value;
    }
}
