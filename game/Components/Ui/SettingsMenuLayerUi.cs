/*
 * Connects the panel's controls to two stores: the sound switch and the language go through the
 * settings manager, the two volume levels through the preferences manager. Initialize resolves
 * these services and gives the buttons and sliders their callbacks. A sound or slider callback
 * writes to its store first and then redraws its own label from the stored value. Show refreshes
 * the sound label again before the base class shows the layer.
 */
using System.Collections;
using System.Globalization;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Components.Widgets;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The settings panel over the main menu: the sound switch, with a label naming its state, the
/// music and effects levels (heard at once, kept in the preferences file; the switch silences
/// both on top of them), and the language switch.
/// </summary>
public sealed class SettingsMenuLayerUi : BaseFawnstepLayerUi
{
    public const string MusicKey = "Settings.Music";
    public const string EffectsKey = "Settings.Effects";

    private static readonly object[] NoArguments = [];

    private GameSettings? settings;
    private SettingsManager<GameSettings>? settingsManager;
    private CoroutineFactory? coroutineFactory;

    public required SimpleButton BackButton { get; init; }

    public required TextLocalizedComponent SoundText { get; init; }

    public required SimpleButton ChangeLanguageButton { get; init; }

    public required SimpleButton ChangeSoundButton { get; init; }

    public required SliderComponent MusicSlider { get; init; }

    public required TextLocalizedComponent MusicText { get; init; }

    public required SliderComponent EffectsSlider { get; init; }

    public required TextLocalizedComponent EffectsText { get; init; }

    /// <summary>An icon that follows the sound switch; optional.</summary>
    public Image? SoundIcon { get; set; }

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        settings = DiContainer.Resolve<GameSettings>();
        coroutineFactory = DiContainer.Resolve<CoroutineFactory>();
        settingsManager = DiContainer.Resolve<SettingsManager<GameSettings>>();
        // Non-null local copies for the callbacks below, which would otherwise have to deal with
        // the nullable fields.
        var store = settingsManager;
        var current = settings;
        var factory = coroutineFactory;
        ChangeSoundButton.Initialize(_ =>
        {
            store.UpdateAudio(!current.IsSoundEnabled);
            // Must follow UpdateAudio, because the label is chosen by reading IsSoundEnabled
            // again.
            UpdateSoundLabel();
        });
        // A two-way switch: English goes to Russian, and any other current language goes to
        // English.
        ChangeLanguageButton.Initialize(_ =>
            store.SwitchLanguage(current.Language == SystemLanguage.English ? SystemLanguage.Russian : SystemLanguage.English));
        BackButton.Initialize(_ => factory.Create().Add(Close).Run());
        UpdateSoundLabel();

        var preferences = DiContainer.Resolve<PreferencesManager>();
        MusicSlider.Initialize(preferences.Preferences.MusicVolume, volume =>
        {
            preferences.SetMusicVolume(volume);
            // Shows the level read back from the preferences, not the slider's raw value, so the
            // label tells what is stored.
            ShowLevel(MusicText, MusicKey, preferences.Preferences.MusicVolume);
        });
        EffectsSlider.Initialize(preferences.Preferences.EffectsVolume, volume =>
        {
            preferences.SetEffectsVolume(volume);
            ShowLevel(EffectsText, EffectsKey, preferences.Preferences.EffectsVolume);
        });
        // Gives both labels their first text without relying on a slider being moved.
        ShowLevel(MusicText, MusicKey, preferences.Preferences.MusicVolume);
        ShowLevel(EffectsText, EffectsKey, preferences.Preferences.EffectsVolume);
    }

    public override IEnumerator Show()
    {
        UpdateSoundLabel();
        yield return base.Show();
    }

    /// <summary>
    /// Passes the volume as a whole percentage to the localized text: 0.456 becomes 45.6, rounds to
    /// 46 and is shown as "46". MathF.Round takes a half to the even neighbour, so 0.125 gives 12.
    /// </summary>
    private static void ShowLevel(TextLocalizedComponent label, string key, float volume) =>
        label.SetLocalizationKey(key, ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture));

    private void UpdateSoundLabel()
    {
        // Falls back to the container while Initialize has not yet stored the settings.
        var enabled = (settings ?? DiContainer.Resolve<GameSettings>()).IsSoundEnabled;
        SoundText.SetLocalizationKey(enabled ? LocalizationKeys.SoundOn : LocalizationKeys.SoundOff, NoArguments);
        if (SoundIcon is { } icon) icon.Sprite = Sprite.FromIcon(enabled ? IconKind.SoundOn : IconKind.SoundOff);
    }
}
