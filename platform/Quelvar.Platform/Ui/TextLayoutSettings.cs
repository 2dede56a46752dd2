namespace Quelvar.Platform.Ui;

/// <summary>Everything a label's layout depends on besides its text and the measurer.</summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    float MinFontSize,
    float Width,
    float Height,
    bool WordWrap,
    TextOverflowMode Overflow,
    TextAnchor Anchor,
    float LineSpacing,
    int SpriteCount);
