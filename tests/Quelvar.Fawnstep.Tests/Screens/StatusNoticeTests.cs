using Assets.Common.Scripts.Constants;
using Assets.Scripts.Constants;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class StatusNoticeTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "Progress cannot be saved")]
    [InlineData(SystemLanguage.Russian, "Прогресс не сохраняется")]
    public void AWriteOfProgressThatFailsShowsAShortNoticeOverTheScreens(SystemLanguage language, string text)
    {
        using var game = new ScreenHarness(language: language);
        game.Open<Assets.Scripts.Components.Ui.MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        game.Step(10);
        Assert.Null(Shown(game));

        // A folder in the place of the settings' temporary file makes the write itself fail, as a read-only folder or a full disk does.
        Directory.CreateDirectory(Path.Combine(game.DataFolder, AtomicFile.TemporaryPathFor("settings.data")));
        game.SettingsManager.UpdateAudio(false);
        Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));
        game.Step();

        Assert.StartsWith(text, Shown(game));
        game.Step(5 * 60);
        Assert.Null(Shown(game));

        // Writes that work again bring no notice.
        Directory.Delete(Path.Combine(game.DataFolder, AtomicFile.TemporaryPathFor("settings.data")));
        game.SettingsManager.UpdateAudio(true);
        Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));
        game.Step();
        Assert.Null(Shown(game));
    }

    /// <summary>The status notice's text while it is on screen, else null.</summary>
    internal static string? Shown(ScreenHarness game)
    {
        var notice = game.Screens.Status.Notice;
        return notice.GameObject.ActiveInHierarchy ? notice.Text!.GetComponent<TextLabel>()!.Text : null;
    }
}
