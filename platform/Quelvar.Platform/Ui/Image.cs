namespace Quelvar.Platform.Ui;

/// <summary>
/// A filled rectangle with optional rounded corners, or, with a <see cref="Sprite"/>, that picture
/// fitted into the rectangle and tinted with <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in the element's own units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    public Sprite? Sprite { get; set; }

    /// <summary>Above 0: only the rectangle's outline is drawn, this wide in the element's own units (a focus frame).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; } = true;
}
