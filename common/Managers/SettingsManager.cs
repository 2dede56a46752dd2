using System.Globalization;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Contracts.Managers;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Diagnostics;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// The player's settings in "settings.data": loads them (or makes the defaults for the device's
/// language), registers them, and saves and announces each change.
/// </summary>
public class SettingsManager<TSettings> : BinaryFileManager<TSettings>, ISettingsManager
    where TSettings : BaseGameSettings, new()
{
    private readonly MessagingHub messagingHub;
    private TSettings gameSettings = null!;

    public SettingsManager(MessagingHub messagingHub)
        : base("settings.data")
    {
        this.messagingHub = messagingHub;
    }

    /// <summary>
    /// Reads the settings, or makes the defaults without writing them, and registers them under their
    /// own type and <see cref="BaseGameSettings"/>, and this store under <see cref="ISettingsManager"/>.
    /// </summary>
    public override TSettings Load()
    {
        var loaded = base.Load();
        if (loaded is not null && !IsSupported(loaded.Language))
        {
            // The interface cannot show any other language; such a value can only come from an edited file.
            var language = DeviceLanguage();
            Log.Warning($"The stored language {(int)loaded.Language} is not supported; {language} is used.");
            loaded.Language = language;
        }

        gameSettings = loaded ?? new TSettings { IsSoundEnabled = true, Language = DeviceLanguage() };
        DiContainer.RegisterInstance(gameSettings);
        DiContainer.RegisterInstance<BaseGameSettings>(gameSettings);
        DiContainer.RegisterInstance<ISettingsManager>(this);
        return gameSettings;
    }

    BaseGameSettings ISettingsManager.Load() => Load();

    public SystemLanguage SwitchLanguage(SystemLanguage language)
    {
        gameSettings.Language = language;
        messagingHub.Send(new LanguageChangedMessage(language));
        Save();
        return gameSettings.Language;
    }

    public void UpdateAudio(bool enabled)
    {
        gameSettings.IsSoundEnabled = enabled;
        Save();
        messagingHub.Send(new SoundSettingsUpdateMessage { Enabled = enabled });
    }

    public void Save() => Save(gameSettings);

    private static bool IsSupported(SystemLanguage language) => language is SystemLanguage.English or SystemLanguage.Russian;

    /// <summary>Russian on a device whose interface language is Russian, English on every other.</summary>
    private static SystemLanguage DeviceLanguage() =>
        CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "ru" ? SystemLanguage.Russian : SystemLanguage.English;
}
