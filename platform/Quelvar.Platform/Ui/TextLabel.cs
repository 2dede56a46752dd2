namespace Quelvar.Platform.Ui;

/// <summary>
/// A text label: plain text in one font at <see cref="FontSize"/> canvas units, coloured,
/// aligned, wrapped at blanks and handled by <see cref="Overflow"/> when it does not fit. The only
/// markup is the inline sprite tag &lt;sprite index=N&gt;, drawn as icon N of <see cref="SpriteIcons"/>
/// (the crystal at 0 by default); an unknown index shows as plain text. The layout is redone only
/// when something it depends on changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    private static readonly IconKind[] DefaultSprites = { IconKind.Crystal };

    private readonly TextLayout layout = new();
    private string text = string.Empty;
    private IconKind[] spriteIcons = DefaultSprites;
    private bool dirty = true;
    private TextLayoutSettings lastSettings;
    private ITextMeasurer? lastMeasurer;

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => Set(ref text, value ?? string.Empty);
    }

    public float FontSize
    {
        get => field;
        set => Set(ref field, value);
    } = 48f;

    /// <summary>The smallest size <see cref="TextOverflowMode.Shrink"/> goes down to.</summary>
    public float MinFontSize
    {
        get => field;
        set => Set(ref field, value);
    } = 12f;

    public TextAnchor Alignment
    {
        get => field;
        set => Set(ref field, value);
    } = TextAnchor.MiddleCenter;

    public bool WordWrap
    {
        get => field;
        set => Set(ref field, value);
    } = true;

    public TextOverflowMode Overflow
    {
        get => field;
        set => Set(ref field, value);
    } = TextOverflowMode.Overflow;

    /// <summary>Line height as a factor of the font's own.</summary>
    public float LineSpacing
    {
        get => field;
        set => Set(ref field, value);
    } = 1f;

    /// <summary>The icons the sprite tag's index refers to.</summary>
    public IconKind[] SpriteIcons
    {
        get => spriteIcons;
        set
        {
            spriteIcons = value ?? DefaultSprites;
            dirty = true;
        }
    }

    /// <summary>The current layout, redone first when the text, a setting, the size or the measurer changed.</summary>
    public TextLayout GetLayout()
    {
        var size = RectTransform.Size;
        var settings = new TextLayoutSettings(FontSize, MinFontSize, size.X, size.Y, WordWrap, Overflow, Alignment, LineSpacing, spriteIcons.Length);
        var measurer = TextMeasurement.Measurer;
        if (dirty || settings != lastSettings || !ReferenceEquals(measurer, lastMeasurer))
        {
            layout.Build(text, settings, measurer);
            lastSettings = settings;
            lastMeasurer = measurer;
            dirty = false;
        }

        return layout;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }
}
