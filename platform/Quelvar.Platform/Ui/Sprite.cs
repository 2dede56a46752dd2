namespace Quelvar.Platform.Ui;

/// <summary>
/// A picture an image shows: a procedurally drawn icon, or an encoded PNG the backend decodes once.
/// Icon sprites are shared per kind.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<IconKind, Sprite> icons = new();

    private Sprite(string name, IconKind icon, byte[]? png, float aspect)
    {
        Name = name;
        Icon = icon;
        Png = png;
        Aspect = aspect;
    }

    public string Name { get; }

    public IconKind Icon { get; }

    /// <summary>PNG bytes of a picture sprite; null for an icon.</summary>
    public byte[]? Png { get; }

    /// <summary>Width divided by height of the picture.</summary>
    public float Aspect { get; }

    public static Sprite FromIcon(IconKind icon)
    {
        if (icon == IconKind.None) throw new ArgumentException("An icon sprite needs an icon kind.", nameof(icon));
        lock (icons)
        {
            if (!icons.TryGetValue(icon, out var sprite))
            {
                sprite = new Sprite(icon.ToString(), icon, null, 1f);
                icons[icon] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>A picture from PNG bytes with its pixel size, for the aspect.</summary>
    public static Sprite FromPng(string name, byte[] png, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
        return new Sprite(name, IconKind.None, png, (float)width / height);
    }

    public override string ToString() => Name;
}
