/*
 * Each capture case sizes the shared window, builds the backdrop, opens one screen, requests a
 * screenshot and steps a frame, then loads the saved picture and measures the ink inside every
 * visible label's rectangle. The second test captures nothing: it lays out every localized text
 * with the window's fonts and compares the result with the label's size. Both go through the
 * fixture's RequireHost, so they are skipped when no window could be made. The engine has to be
 * attached before the resize, because the resize waits for the window by stepping the game.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Scene;
using Quelvar.Fawnstep.Testing;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Ui;
using Quelvar.Testing;
using Xunit.Abstractions;

namespace Quelvar.Fawnstep.WindowTests;

/// <summary>
/// The screens in a real window over the level's backdrop: the main menu, the continue offer and
/// the result screen, in English and in Russian, at the default window size and at full HD,
/// captured through the game's own screenshot path, with every text on them checked for ink.
/// </summary>
[Collection(ScreenWindowCollection.Name)]
public sealed class ScreenCaptureWindowTests(ScreenWindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Pictures stay here after the run for a person to look at. The file name joins screen,
    /// language and size, for example main-menu-russian-1080x1920.png, so no two cases write to the
    /// same file.
    /// </summary>
    public static readonly string CaptureFolder = Path.Combine(Path.GetTempPath(), "fawnstep-screens");

    /// <summary>
    /// The first value must be a name that Show has a case for; its switch has no default branch.
    /// </summary>
    public static TheoryData<string, SystemLanguage, int, int> Captures => new()
    {
        { "main-menu", SystemLanguage.English, 540, 960 },
        { "main-menu", SystemLanguage.Russian, 540, 960 },
        { "continue", SystemLanguage.English, 540, 960 },
        { "continue", SystemLanguage.Russian, 540, 960 },
        { "result", SystemLanguage.English, 540, 960 },
        { "result", SystemLanguage.Russian, 540, 960 },
        { "main-menu", SystemLanguage.Russian, 1080, 1920 },
        { "result", SystemLanguage.English, 1080, 1920 },
        { "pause", SystemLanguage.Russian, 540, 960 },
        { "settings", SystemLanguage.Russian, 540, 960 },
        { "leaderboard", SystemLanguage.English, 540, 960 },
        { "exit", SystemLanguage.Russian, 540, 960 },
    };

    [SkippableTheory]
    [MemberData(nameof(Captures))]
    public void EveryTextOnTheScreenIsDrawn(string screen, SystemLanguage language, int width, int height)
    {
        var host = window.RequireHost();
        // The harness measures with the same fonts the window's renderer draws with, so label
        // rectangles and drawn text agree. Fake screenshots are off because the test reads a real
        // file back.
        using var game = new ScreenHarness(language: language, screenSize: new Vector2(width, height), fakeScreenshots: false, measurer: window.Fonts);
        host.Attach(game.Driver.Engine);
        try
        {
            window.Resize(game, width, height);
            BuildBackdrop();
            Show(game, screen);
            var path = Path.Combine(CaptureFolder, $"{screen}-{language.ToString().ToLowerInvariant()}-{width}x{height}.png");
            // This only places the request. The step after it runs the frame, and the outcome is
            // read from the request afterwards.
            var request = ScreenCapture.CaptureScreenshot(path);
            game.Step();
            Assert.True(request.Succeeded, request.Error);
            Assert.Equal((width, height), (request.Width, request.Height));
            output.WriteLine("capture " + path);

            var picture = Picture.Load(path);
            var labels = VisibleLabels(game);
            // Without a minimum, a screen that opened with no texts would pass, since the loop
            // below would have nothing to check.
            Assert.True(labels.Count >= 3, $"only {labels.Count} texts are on the {screen}");
            foreach (var label in labels)
            {
                var bounds = label.RectTransform.GetScreenRect();
                var ink = picture.Ink(bounds);
                output.WriteLine($"  {label.Name,-14} {ink,6:P1}  \"{label.Text}\"");
                // Ink is a fraction: 0.004 or less (0.4 %) counts as a missing text, and 0.8 or
                // more as a filled block rather than letters.
                Assert.True(ink is > 0.004 and < 0.8, $"the text '{label.Text}' of {label.Name} is not drawn ({ink:P1} ink)");
            }
        }
        finally
        {
            // The window outlives this test, so the engine is detached even after a failed
            // assertion, and before the harness is disposed at the end of the method.
            host.Detach();
        }
    }

    [SkippableTheory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void EveryLocalizedTextFitsItsLabelInTheWindowFont(SystemLanguage language)
    {
        // Called only for its skip: without a host the fixture's Fonts are null. No engine is
        // attached, as nothing is drawn here.
        window.RequireHost();
        using var game = new ScreenHarness(language: language, measurer: window.Fonts);
        var problems = new List<string>();
        // Inactive objects are included because no screen has been opened, and texts on closed
        // screens must be checked too.
        foreach (var localized in game.Screens.Canvas.GameObject.GetComponentsInChildren<TextLocalizedComponent>(includeInactive: true))
        {
            var label = localized.GetComponent<TextLabel>()!;
            if (string.IsNullOrEmpty(localized.LocalizationKey)) continue;
            var text = game.Localization.GetLocalizedString(localized.LocalizationKey, language);
            // A notice names a file, so it is checked with a long one; other texts carry a number.
            var argument = localized.LocalizationKey.StartsWith("Share.", StringComparison.Ordinal) ? "/home/player/.local/share/Fawnstep/ScreenShot.png" : "1234567";
            label.Text = text.Replace("{0}", argument, StringComparison.Ordinal);
            var layout = label.GetLayout();
            var size = label.RectTransform.Size;
            // Half a unit of rounding is allowed each way. Three lines of height 20 need 60, so a
            // label 59.5 high still passes and one 59 high does not.
            var fits = layout.Width <= size.X + 0.5f && layout.LineCount * layout.LineHeight <= size.Y + 0.5f && !layout.Truncated;
            output.WriteLine($"{localized.LocalizationKey,-20} {layout.FontSize,5:0}/{label.FontSize,-5:0} {(fits ? "fits" : "CLIPPED")}  \"{label.Text}\"");
            // A layout may use a smaller font than the label asks for, but not one below the
            // label's minimum. Keys are collected instead of asserted one by one, so a single run
            // reports every text that fails.
            if (!fits || layout.FontSize < label.MinFontSize - 0.01f) problems.Add(localized.LocalizationKey);
        }

        Assert.Empty(problems);
    }

    private static void Show(ScreenHarness game, string screen)
    {
        // State is set before any layer opens, so whatever a screen reads while opening is already
        // in place.
        game.GameState.GemsCount = 1250;
        game.LevelState.Track = game.Resources.TrackSubContext.Tracks[1];
        game.LevelState.Score = 842;
        game.LevelState.Percentage = 64f;
        switch (screen)
        {
            case "main-menu":
                game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
                game.Step(20);
                break;
            case "continue":
                game.Open<ContinueLayerUi>(UiLayerTypes.ContinueUiLayer);
                game.Step(60);
                break;
            case "result":
                game.Open<ResultMenuLayerUi>(UiLayerTypes.LevelResultUiLayer);
                game.Driver.RunFor(2.5f);
                break;
            case "pause":
                game.Open<PauseMenuLayerUi>(UiLayerTypes.PauseMenu);
                break;
            // These three open over the main menu and so become the last opened layer, the one
            // VisibleLabels looks at. One seeded name carries sprite markup, which puts a tag-like
            // player name among the leaderboard's data.
            case "settings" or "leaderboard" or "exit":
                game.SeedLeaderboard(48_210, ("Nadia", 91_400), ("Kolya <sprite index=0>", 77_050), ("Ravi", 40_120), ("Jun", 12_800));
                game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
                game.Open<BaseFawnstepLayerUi>(screen switch
                {
                    "settings" => UiLayerTypes.SettingsUiLayer,
                    "leaderboard" => UiLayerTypes.RatingUiLayer,
                    _ => UiLayerTypes.ExitUiLayer,
                });
                game.SettleServices();
                game.Step(15);
                break;
        }
    }

    /// <summary>The level's scene behind the screens, as the menu camera shows it: the tube and its glowing centre.</summary>
    private static void BuildBackdrop()
    {
        var scene = new GameplaySceneBuilder().Build();
        // The container is shared by the whole process, so the scene's context is registered with
        // replace to take over from an earlier one.
        DiContainer.RegisterInstance(scene.ResourcesContext, replace: true);
        DiContainer.RegisterInstance(scene.SettingsManager);
        DiContainer.RegisterInstance(new ObjectPoolingSystem(scene.ResourcesContext.GameObjectsContext.ObjectsPoolContainer!));
        scene.CircleEffects.SetColors(ColorSchemes.Create()[0]);
        scene.CircleEffects.Enable();
        scene.CircleEffects.UpdateActiveCircles(0.8f);
    }

    /// <summary>The labels with a text on the top screen that are wholly on screen: a row scrolled partly out of its list is left out.</summary>
    private static List<TextLabel> VisibleLabels(ScreenHarness game) =>
        game.Layers.OpenedLayers[^1].GameObject.GetComponentsInChildren<TextLabel>()
            .Where(l => l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text) && InsideItsMasks(l.RectTransform))
            .ToList();

    /// <summary>
    /// Walks from the label's parent to the root and tests the label against each ancestor that has
    /// both a mask and a rectangle; with no such ancestor the answer is true. A label cut by a mask
    /// would have its ink measured over an area where its text is hidden.
    /// </summary>
    private static bool InsideItsMasks(RectTransform rect)
    {
        var bounds = rect.GetScreenRect();
        for (var parent = rect.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GameObject.GetComponent<RectMask>() is null || parent.GameObject.GetComponent<RectTransform>() is not { } mask) continue;
            var clip = mask.GetScreenRect();
            // One unit of overhang is tolerated: a mask from 100 to 500 accepts a label from 99 to
            // 501.
            if (bounds.XMin < clip.XMin - 1f || bounds.XMax > clip.XMax + 1f || bounds.YMin < clip.YMin - 1f || bounds.YMax > clip.YMax + 1f) return false;
        }

        return true;
    }
}
