using System.Globalization;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Models.Localizations;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Localization;

/// <summary>
/// Puts the text of its key in the current language on the label of its object, with the format
/// arguments filled in, and refreshes it when the language changes. A label without a key yet
/// shows what it has; a missing key raises its error and the label keeps its previous text.
/// </summary>
public sealed class TextLocalizedComponent : MessagingSubscriberComponent
{
    private static readonly string[] Messages = { nameof(LanguageChangedMessage) };

    private string? localizationKey;
    private List<FontSizes> fontSizes = new();
    private BaseGameSettings? settings;
    private LocalizationManager? localizationManager;
    private TextLabel? textLabel;
    private object[]? formatArguments;

    public override IReadOnlyList<string> SubscribedMessages => Messages;

    /// <summary>The key of the text (scene data, or set by <see cref="SetLocalizationKey"/>).</summary>
    public string? LocalizationKey
    {
        get => localizationKey;
        set => localizationKey = value;
    }

    /// <summary>Optional font size per language (scene data).</summary>
    public List<FontSizes> FontSizes
    {
        get => fontSizes;
        set => fontSizes = value ?? new List<FontSizes>();
    }

    public void SetLocalizationKey(string localizationKey, params object[]? formatArguments)
    {
        this.localizationKey = localizationKey;
        this.formatArguments = formatArguments;
        SyncText();
    }

    public override void Notify(IHubMessage message)
    {
        if (message is LanguageChangedMessage) SyncText();
    }

    protected override void Initialize()
    {
        base.Initialize();
        settings = DiContainer.Resolve<BaseGameSettings>();
        localizationManager = DiContainer.Resolve<LocalizationManager>();
        SyncText();
    }

    private void SyncText()
    {
        settings ??= DiContainer.Resolve<BaseGameSettings>();
        localizationManager ??= DiContainer.Resolve<LocalizationManager>();
        textLabel ??= GetComponent<TextLabel>() ?? throw new InvalidOperationException($"'{Name}' has no text label to localize.");
        if (string.IsNullOrEmpty(localizationKey)) return;

        var language = settings.Language;
        var text = localizationManager.GetLocalizedString(localizationKey, language);
        textLabel.Text = formatArguments is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, formatArguments) : text;
        foreach (var entry in fontSizes)
        {
            if (entry.Language != language) continue;
            textLabel.FontSize = entry.Size;
            break;
        }
    }
}
