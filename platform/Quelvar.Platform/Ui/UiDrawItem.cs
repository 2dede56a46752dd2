namespace Quelvar.Platform.Ui;

/// <summary>One graphic to draw, in draw order, with the screen rectangle it is clipped to when <see cref="Clipped"/>.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, ScreenRect Clip, bool Clipped);
