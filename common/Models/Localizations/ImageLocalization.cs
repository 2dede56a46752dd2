using Assets.Common.Scripts.Constants;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Models.Localizations;

/// <summary>An image's picture for one language (scene data).</summary>
public sealed class ImageLocalization
{
    public SystemLanguage Language { get; set; }

    public Sprite? Picture { get; set; }
}
