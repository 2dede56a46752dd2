/*
 * Checks the measurements of all screens rather than their behaviour: where the canvas lies in a
 * wide window, whether localized texts fit their labels, and whether buttons are large enough to
 * touch. The tests walk the component tree of the built screens without opening the layers they
 * measure, so they ask for inactive objects too. For texts, KeysShownBy lists what a label can
 * show, and each of those texts is put into the label and laid out. Two tests also demand a
 * minimum count, so that a search finding too little cannot pass.
 */
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Extensions;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Scene.Screens;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class ScreenLayoutTests
{
    [Fact]
    public void InAWideWindowTheMenuTakesTheLevelsCentreColumnInsteadOfTheFullWidth()
    {
        // 1920 x 1080: the level's camera, of a fixed vertical field of view, shows the 9:16 level 607.5 pixels wide in the middle.
        using var game = new ScreenHarness(screenSize: new System.Numerics.Vector2(1920f, 1080f));
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        // The column is 1080 x 9 / 16 = 607.5 wide. Half of the remaining 1312.5 gives the left
        // edge at 656.25, and adding the width gives the right edge at 1263.75.
        var column = new ScreenRect(656.25f, 0f, 1263.75f, 1080f);

        var canvas = game.Screens.Canvas.RectTransform.GetScreenRect();
        Assert.Equal(column, canvas);
        var list = menu.TrackItemContainer!.GetScreenRect();
        Assert.InRange(list.XMin, column.XMin, column.XMax);
        Assert.InRange(list.XMax, column.XMin, column.XMax);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void EveryLocalizedTextFitsItsLabelInBothLanguages(SystemLanguage language)
    {
        using var game = new ScreenHarness(language: language);
        var problems = new List<string>();
        var checkedLabels = 0;
        // The screens are closed at this point, so without includeInactive their labels would be
        // missed. The status notice is searched separately and added to those of the canvas.
        var texts = game.Screens.Canvas.GameObject.GetComponentsInChildren<TextLocalizedComponent>(includeInactive: true)
            .Concat(game.Screens.Status.GameObject.GetComponentsInChildren<TextLocalizedComponent>(includeInactive: true));
        foreach (var localized in texts)
        {
            var label = localized.GetComponent<TextLabel>()!;
            foreach (var key in KeysShownBy(localized))
            {
                var text = game.Localization.GetLocalizedString(key, language);
                // A notice names a file; its length is the data folder's, so it is checked with a long one. Other texts carry a number.
                var argument = key.StartsWith("Share.", StringComparison.Ordinal) ? "/home/player/.local/share/Fawnstep/ScreenShot.png" : "1234567";
                // The label's text is overwritten for each key and not restored, which is harmless
                // because the harness belongs to this test alone. Texts without a placeholder go
                // in unchanged.
                label.Text = text.Replace("{0}", argument, StringComparison.Ordinal);
                var layout = label.GetLayout();
                var size = label.RectTransform.Size;
                // Half a unit of tolerance absorbs rounding in the layout. Truncated is checked as
                // well, since a text that was cut off would otherwise measure as fitting.
                var fits = layout.Width <= size.X + 0.5f && layout.LineCount * layout.LineHeight <= size.Y + 0.5f && !layout.Truncated;
                // A label may shrink its font to fit, but not below MinTextScale of its own size;
                // a text with a placeholder may go 15 percent lower because it is tested with a
                // long value. If the scale were 0.8, a label of size 40 would need 32, or 27.2
                // with a placeholder.
                var readable = layout.FontSize >= label.FontSize * ScreenStyle.MinTextScale * (key.Contains('{') || text.Contains('{') ? 0.85f : 1f) - 0.01f;
                // Problems are collected instead of failing at once, so that one run names every
                // text that is too long, with its measured size and the room it has.
                if (!fits || !readable) problems.Add($"{localized.Name} '{key}': {layout.Width:0} x {layout.LineCount * layout.LineHeight:0} at {layout.FontSize:0} in {size.X:0} x {size.Y:0}");
                checkedLabels++;
            }
        }

        // Counts pairs of label and key, so a label with three possible texts adds three. Without
        // this check a search that found nothing would leave the problem list empty and pass.
        Assert.True(checkedLabels >= 34, $"only {checkedLabels} labels were checked");
        Assert.Empty(problems);
    }

    [Fact]
    public void EveryButtonIsALargeTouchTarget()
    {
        using var game = new ScreenHarness();
        var buttons = game.Screens.Canvas.GameObject.GetComponentsInChildren<SimpleButton>(includeInactive: true);
        // Assert.All passes on an empty list, so the number of buttons is checked first.
        Assert.True(buttons.Count >= 16);
        Assert.All(buttons, b =>
        {
            var size = b.GetComponent<RectTransform>()!.Size;
            // Width and height must each reach the size of an icon button; a wide but flat button
            // fails. The message names the button and its size, as the loop covers all screens.
            Assert.True(size.X >= ScreenStyle.IconButtonSize && size.Y >= ScreenStyle.IconButtonSize, $"{b.Name} is {size.X} x {size.Y}");
        });
    }

    /// <summary>The keys a label can show: its own, or those its screen sets on it.</summary>
    private static IEnumerable<string> KeysShownBy(TextLocalizedComponent localized) => localized.Name switch
    {
        "Genre" => Enum.GetValues<TrackFilters>().Select(f => f.GetName()),
        "Count" => [LocalizationKeys.LibraryScanning, LocalizationKeys.LibraryCount],
        "Caption" when localized.Transform.Parent?.GameObject.Name == "SoundButton" => [LocalizationKeys.SoundOn, LocalizationKeys.SoundOff],
        "Text" when localized.Transform.Parent?.GameObject.Name == "ShareNotice" => ["Share.Opened", "Share.NoHandler", "Share.Failed"],
        "Text" when localized.Transform.Parent?.GameObject.Name == "StatusNotice" => [LocalizationKeys.SaveFailed, LocalizationKeys.LeaderboardOffline],
        "Loading" => [LocalizationKeys.RatingLoading, LocalizationKeys.RatingOffline, LocalizationKeys.RatingSlow],
        "Title" when localized.Transform.Parent?.GameObject.Name == "PauseMenu" => [PauseMenuLayerUi.TitleKey, PauseMenuLayerUi.PausedTitleKey],
        "Hint" => [PauseMenuLayerUi.PointerHintKey, PauseMenuLayerUi.KeyboardHintKey, PauseMenuLayerUi.GamepadHintKey],
        "Best" when localized.Transform.Parent?.GameObject.Name == "Result" => [ResultMenuLayerUi.BestKey, ResultMenuLayerUi.NewBestKey],
        _ => [localized.LocalizationKey!],
    };
}
