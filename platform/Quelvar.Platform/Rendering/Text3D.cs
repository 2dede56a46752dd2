using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// A text drawn in the scene, in its object's local XY plane, reading along +X with +Y up and
/// facing -Z. Lines are split at '\n'; the block of lines is centred vertically on the origin and
/// aligned horizontally by <see cref="Alignment"/>. An outline behind the glyphs keeps the text
/// readable over bright glow.
/// </summary>
public sealed class Text3D : Component
{
    private string text = string.Empty;
    private float fontSize = 1f;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Height of one line in local units (before the object's scale).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"The font size must be a positive number, not {value}.");
    }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Colour of the outline; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline thickness as a fraction of <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; } = 0.035f;

    public bool Visible { get; set; } = true;
}
