namespace Quelvar.Platform.Ui;

/// <summary>One axis of a UI rectangle.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}
