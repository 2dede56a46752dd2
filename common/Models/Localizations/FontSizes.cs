using Assets.Common.Scripts.Constants;

namespace Assets.Common.Scripts.Models.Localizations;

/// <summary>A label's font size for one language (scene data).</summary>
public sealed class FontSizes
{
    public SystemLanguage Language { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float Size { get; set; }
}
