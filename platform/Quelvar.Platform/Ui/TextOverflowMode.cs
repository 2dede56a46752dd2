namespace Quelvar.Platform.Ui;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflowMode
{
    /// <summary>Everything is drawn, past the rectangle if need be.</summary>
    Overflow,

    /// <summary>Lines below the rectangle and characters past its right edge are left out (the first line always shows).</summary>
    Truncate,

    /// <summary>As <see cref="Truncate"/>, and the last shown line ends with an ellipsis when anything was left out.</summary>
    Ellipsis,

    /// <summary>The font size shrinks, down to the label's minimum, until the text fits.</summary>
    Shrink,
}
