namespace Quelvar.Platform.Rendering;

/// <summary>Where the lines of a text sit relative to the text's origin.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
