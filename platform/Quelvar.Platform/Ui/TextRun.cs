namespace Quelvar.Platform.Ui;

/// <summary>
/// One piece of a laid-out label. <see cref="X"/> is measured from the rectangle's left edge,
/// <see cref="Y"/> is the top of the run's line measured down from the rectangle's top edge.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, float X, float Y, float Width, int SpriteIndex);
