/*
 * Drives the settings panel and the exit question as a player would, by tapping and dragging
 * through a ScreenHarness that each test creates and disposes. A test opens its screens, acts,
 * steps the game where the effect needs frames, then checks labels, settings and open layers.
 * Messages recorded by the harness are drained with Take, so a check sees what was sent since the
 * last Take. Settings also reach disk through a background writer, which must be waited for before
 * the file is read.
 */
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Ui;
using App = Quelvar.Platform.Application.Application;

namespace Quelvar.Fawnstep.Tests.Screens;

public class SettingsAndExitScreenTests
{
    [Fact]
    public void TheSoundLabelNamesTheStateAfterEachPressAndTwoPressesRestoreIt()
    {
        using var game = new ScreenHarness();
        var settings = game.Open<SettingsMenuLayerUi>(UiLayerTypes.SettingsUiLayer);
        var label = settings.SoundText!.GetComponent<TextLabel>()!;
        var settingsFile = Path.Combine(game.DataFolder, "settings.data");
        Assert.Equal("Sound: on", label.Text);
        Assert.False(File.Exists(settingsFile));
        // Drains what opening the panel may have recorded, so the check after the second press
        // sees the two presses alone.
        game.Messages.Take();

        game.Tap(settings.ChangeSoundButton!);
        Assert.Equal("Sound: off", label.Text);
        Assert.False(game.Settings.IsSoundEnabled);
        Assert.Equal(Sprite.FromIcon(IconKind.SoundOff), settings.SoundIcon!.Sprite);
        // The save runs in the background. Reading the file without this wait could find it
        // missing or still holding the older state.
        Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));
        var mutedFile = File.ReadAllBytes(settingsFile);

        game.Tap(settings.ChangeSoundButton!);
        Assert.Equal("Sound: on", label.Text);
        Assert.True(game.Settings.IsSoundEnabled);
        Assert.Equal(["SoundSettingsUpdate False", "SoundSettingsUpdate True"], game.Messages.Take());
        Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));
        // The bytes must differ from the muted save, which shows that the second press wrote
        // again. The fresh manager below then reads the value from disk, not from the settings
        // object in memory.
        Assert.NotEqual(mutedFile, File.ReadAllBytes(settingsFile));
        Assert.True(new BinaryFileManager<GameSettings>("settings.data").Load()!.IsSoundEnabled);
    }

    [Fact]
    public void TheLanguageButtonRelabelsEveryVisibleTextAndSwitchesBack()
    {
        using var game = new ScreenHarness();
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var settings = game.Open<SettingsMenuLayerUi>(UiLayerTypes.SettingsUiLayer);
        game.Step();
        var english = VisibleTexts(game);
        Assert.Contains(("Settings.Language", "Language: English"), english);
        Assert.Contains(("TabFilter.All", "All genres"), english);
        Assert.Contains(("Settings.SoundOn", "Sound: on"), english);
        game.Messages.Take();

        game.Tap(settings.ChangeLanguageButton!);
        Assert.Equal(SystemLanguage.Russian, game.Settings.Language);
        var russian = VisibleTexts(game);
        // Compares the keys in order, so a label that appears, vanishes or moves with the language
        // fails here before its text is looked at.
        Assert.Equal(english.Select(t => t.Key), russian.Select(t => t.Key));
        // Formatted texts (the two levels, the library's count) are compared around their numbers.
        Assert.All(russian, t => Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(game.Localization.GetLocalizedString(t.Key, SystemLanguage.Russian)).Replace("\\{0}", "\\d+") + "$", t.Text));
        Assert.Contains(("Settings.Language", "Язык: русский"), russian);
        Assert.Contains(("Settings.SoundOn", "Звук: вкл."), russian);
        // One visible text may read the same in both languages, as the MainMenu.Title entry does.
        // With 12 texts on screen at least 11 must change.
        Assert.True(russian.Count(t => t.Text != english.First(e => e.Key == t.Key).Text) >= russian.Count - 1);

        game.Tap(settings.ChangeLanguageButton!);
        Assert.Equal(["LanguageChanged Russian", "LanguageChanged English"], game.Messages.Take());
        // The pairs compare by value, so keys, texts and their order must all return to the first
        // snapshot.
        Assert.Equal(english, VisibleTexts(game));
    }

    [Fact]
    public void AStoredLanguageOtherThanEnglishOrRussianSwitchesToEnglish()
    {
        using var game = new ScreenHarness();
        var settings = game.Open<SettingsMenuLayerUi>(UiLayerTypes.SettingsUiLayer);
        // The casts bind before the addition, so this is the enum value four above English. It is
        // set straight on the settings, without a press, to stand for a stored language the button
        // does not offer.
        game.Settings.Language = (SystemLanguage)(int)SupportedLanguages.English + 4;
        game.Tap(settings.ChangeLanguageButton!);
        Assert.Equal(SystemLanguage.English, game.Settings.Language);
    }

    [Fact]
    public void ALevelFollowsATouchAndADragOnItsSliderAndTheSoundSwitchStillSilencesOnTopOfIt()
    {
        using var game = new ScreenHarness();
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var settings = game.Open<SettingsMenuLayerUi>(UiLayerTypes.SettingsUiLayer);
        var audio = game.Resources.AudioSubContext;
        Assert.Equal("Music: 100%", settings.MusicText.GetComponent<TextLabel>()!.Text);

        var track = settings.MusicSlider.GetComponent<RectTransform>()!.GetScreenRect();
        // Turns a share of the track's width into a screen x: with XMin 100 and Width 200, a share
        // of 0.25 gives 150.
        float At(float share) => track.XMin + share * track.Width;
        var middle = (track.YMin + track.YMax) / 2f;
        game.Input.Press(At(0.25f), middle);
        game.Step(2);
        Assert.Equal(0.25f, audio.MusicGroup.Volume, 4);
        Assert.Equal("Music: 25%", settings.MusicText.GetComponent<TextLabel>()!.Text);
        // Released at 0.74, the level reads 0.75, so the slider rounds to a step and does not keep
        // the raw position.
        game.Input.MoveTo(At(0.6f), middle).MoveTo(At(0.74f), middle).Release();
        game.Step(4);
        Assert.Equal(0.75f, audio.MusicGroup.Volume, 4);
        Assert.Equal(1f, audio.EffectsGroup.Volume);

        // A drag that began elsewhere does not move the slider it crosses.
        game.Input.Press(At(0.5f), middle + track.Height * 1.2f).MoveTo(At(0.1f), middle).Release();
        game.Step(4);
        Assert.Equal(0.75f, audio.MusicGroup.Volume, 4);

        // Sound off: the level track goes to the muted group whatever the level; on again, to the music group at its level.
        var band = new Assets.Common.Scripts.Audio.AudioBandSystem { OutputGroup = audio.MusicGroup };
        var muted = new Quelvar.Platform.Audio.AudioMixerGroup("Muted") { Muted = true };
        band.Initialize(null, 1f, muted);
        game.Tap(settings.ChangeSoundButton);
        // The argument is the enabled flag: false sends the band to the muted group, true sends it
        // back to its OutputGroup.
        band.SetMuted(game.Settings.IsSoundEnabled);
        Assert.Same(muted, band.CurrentOutput);
        game.Tap(settings.ChangeSoundButton);
        band.SetMuted(game.Settings.IsSoundEnabled);
        Assert.Same(audio.MusicGroup, band.CurrentOutput);
        // Muting leaves the stored level alone, which is why sound comes back at 0.75 and not at
        // full volume.
        Assert.Equal(0.75f, game.Preferences.Preferences.MusicVolume, 4);
    }

    [Fact]
    public void TheSettingsBackButtonClosesThePanel()
    {
        using var game = new ScreenHarness();
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var settings = game.Open<SettingsMenuLayerUi>(UiLayerTypes.SettingsUiLayer);
        game.Tap(settings.BackButton!);
        game.Step(2);
        Assert.Equal([UiLayerTypes.MainMenuLayer], game.OpenTypes());
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void ExitYesAsksToQuitAndNoAndCloseGoBack()
    {
        using var game = new ScreenHarness();
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        // The buttons are picked by function because each pass opens the question anew and must
        // tap the button of that instance.
        foreach (var pick in new Func<ExitMenuLayerUi, SimpleButton>[] { e => e.NoButton!, e => e.CloseButton! })
        {
            var exit = game.Open<ExitMenuLayerUi>(UiLayerTypes.ExitUiLayer);
            game.Messages.Take();
            game.Tap(pick(exit));
            Assert.Equal(["Close ExitUiLayer"], game.Messages.Take());
            game.Step(2);
            Assert.Equal([UiLayerTypes.MainMenuLayer], game.OpenTypes());
        }

        // The quit request is static state. Checking that it is still false shows that No and
        // Close did not ask to quit, and gives the check after Yes its meaning.
        Assert.False(App.IsQuitRequested);
        var question = game.Open<ExitMenuLayerUi>(UiLayerTypes.ExitUiLayer);
        game.Tap(question.YesButton!);
        Assert.True(App.IsQuitRequested);
        // Nothing was drained since the question opened, so this also shows that Yes sends no
        // Close message for the layer.
        Assert.Empty(game.Messages.Take());
    }

    /// <summary>
    /// Labels inside a hidden parent and labels without a key are left out. The harness's order is
    /// kept, because the language test compares two of these lists position by position.
    /// </summary>
    private static List<(string Key, string Text)> VisibleTexts(ScreenHarness game) =>
        game.VisibleLocalizedLabels()
            .Where(l => l.Label.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(l.Localized.LocalizationKey))
            .Select(l => (l.Localized.LocalizationKey!, l.Label.Text))
            .ToList();
}
