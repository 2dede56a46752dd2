/*
 * Picks a sprite from a per-language list and puts it on the Image of the same object. Awake
 * caches that image; the inherited Start then calls Initialize, which subscribes to the hub and
 * does the first sync, and each later LanguageChangedMessage reaches Notify and repeats the sync.
 * The language is read from the resolved settings and not from the message, so the settings must
 * already hold the new language when the message is sent.
 */
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Models.Localizations;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Localization;

/// <summary>Shows on the image of its object the picture of the current language, and follows language changes.</summary>
public sealed class ImageLocalizedComponent : MessagingSubscriberComponent
{
    private static readonly string[] Messages = { nameof(LanguageChangedMessage) };

    private List<ImageLocalization> localizedImages = new();
    private BaseGameSettings? settings;
    private LocalizationManager? localizationManager;
    private Image? image;

    public override IReadOnlyList<string> SubscribedMessages => Messages;

    /// <summary>The picture per language (scene data).</summary>
    public List<ImageLocalization> LocalizedImages
    {
        get => localizedImages;
        // Null becomes an empty list so that SyncImage can loop over it; assigning a list does not
        // refresh the picture until the next sync.
        set => localizedImages = value ?? new List<ImageLocalization>();
    }

    public override void Notify(IHubMessage message)
    {
        if (message is LanguageChangedMessage) SyncImage();
    }

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Initialize()
    {
        base.Initialize();
        settings = DiContainer.Resolve<BaseGameSettings>();
        localizationManager = DiContainer.Resolve<LocalizationManager>();
        SyncImage();
    }

    private void SyncImage()
    {
        var language = (settings ??= DiContainer.Resolve<BaseGameSettings>()).Language;
        var target = image ?? throw new InvalidOperationException($"'{Name}' has no image to localize.");
        foreach (var entry in localizedImages)
        {
            if (entry.Language != language) continue;
            target.Sprite = entry.Picture;
            return;
        }

        // Reached when no entry matches, an empty list included; the sprite shown before stays.
        throw new InvalidOperationException($"Image '{Name}' has no picture for {language}");
    }
}
