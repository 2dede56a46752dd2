/*
 * Tests the localization manager together with the text and image components that show its
 * results. The manager gets its tables through a loader that reads an in-memory dictionary and
 * notes each request, so a test can change a resource and count the loads. Components resolve the
 * manager and the settings from the container and follow language changes sent through the bed's
 * hub. A label takes its text when it starts, which needs a frame, and a switch after that reaches
 * it at once.
 */
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Models.Localizations;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;

namespace Quelvar.Common.Tests.Ui;

public class LocalizationTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();
    /// <summary>
    /// Holds each name the manager asked for, failed requests included, so repeated entries mean
    /// that a table was not served from memory.
    /// </summary>
    private readonly List<string> loads = new();
    /// <summary>
    /// Read at the time of each load, so a test may remove or replace an entry up to the first
    /// successful load of that language.
    /// </summary>
    private readonly Dictionary<string, string> resources = new()
    {
        ["Localization\\English"] = """{ "Greeting": "Hello", "Score": "Score {0} of {1}", "Braces": "Keep {0} as is" }""",
        ["Localization\\Russian"] = """{ "Greeting": "Привет", "Score": "Счёт {0} из {1}", "Braces": "Оставить {0} как есть" }""",
    };

    private readonly Settings settings = new() { Language = SystemLanguage.English };
    private readonly LocalizationManager manager;

    /// <summary>
    /// The bed's field initialiser has already set up the container when this body runs, so both
    /// registrations go into the one the components will use.
    /// </summary>
    public LocalizationTests()
    {
        manager = new LocalizationManager(name =>
        {
            loads.Add(name);
            // Gives null for an unknown name, which the manager turns into a
            // FileNotFoundException.
            return resources.GetValueOrDefault(name);
        });
        DiContainer.RegisterInstance(manager);
        // The type argument registers the object under the base type instead of the private test
        // class.
        DiContainer.RegisterInstance<BaseGameSettings>(settings);
    }

    [Fact]
    public void SwitchingLanguagesLoadsEachTableOnce()
    {
        var label = Label("Greeting");
        bed.Step();
        Assert.Equal("Hello", label.Text);

        Switch(SystemLanguage.Russian);
        Assert.Equal("Привет", label.Text);
        Switch(SystemLanguage.English);
        Assert.Equal("Hello", label.Text);
        Switch(SystemLanguage.Russian);

        // After three switches and the first display, two loads are enough, because going back to
        // a language reuses its table.
        Assert.Equal(new[] { "Localization\\English", "Localization\\Russian" }, loads);
        // Asked directly, the manager returns the stored text with its placeholders unfilled;
        // filling them is left to the component.
        Assert.Equal("Счёт {0} из {1}", manager.GetLocalizedString("Score", SystemLanguage.Russian));
    }

    [Fact]
    public void AMissingResourceFailsAndIsTriedAgainNextTime()
    {
        // The enum has no name for 42, so the number itself ends up in the resource path.
        var error = Assert.Throws<FileNotFoundException>(() => manager.GetDictionary((SystemLanguage)42));
        Assert.Equal("Resource localization file 'Localization\\42' not found", error.Message);

        resources.Remove("Localization\\English");
        Assert.Throws<FileNotFoundException>(() => manager.GetDictionary(SystemLanguage.English));
        resources["Localization\\English"] = """{ "Greeting": "Hi" }""";
        // Works although the same language failed just before, so a failed load is not remembered.
        Assert.Equal("Hi", manager.GetLocalizedString("Greeting", SystemLanguage.English));
        // Two requests for English, one failed and one successful, plus one for 42.
        Assert.Equal(3, loads.Count(l => l == "Localization\\English") + loads.Count(l => l == "Localization\\42"));
    }

    /// <summary>
    /// The cases are a wrong root type, a value that is not a string, and text that breaks off. All
    /// must surface as InvalidDataException, with a message telling them apart.
    /// </summary>
    [Theory]
    [InlineData("""[ "not", "an", "object" ]""", "must hold one JSON object")]
    [InlineData("""{ "Greeting": 5 }""", "the value of 'Greeting' is not a text")]
    [InlineData("""{ "Greeting": """, "is not valid JSON")]
    public void ATableThatIsNotAnObjectOfTextsIsRejectedClearly(string json, string message)
    {
        resources["Localization\\English"] = json;
        var error = Assert.Throws<InvalidDataException>(() => manager.GetDictionary(SystemLanguage.English));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AMissingKeyFailsAndTheLabelKeepsItsText()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => manager.GetLocalizedString("Nope", SystemLanguage.English));
        Assert.Equal("Key 'Nope' not found", error.Message);

        var label = Label("Greeting");
        bed.Step();
        var component = label.GetComponent<TextLocalizedComponent>()!;
        // The lookup fails before the label is touched, so the old text stays on screen.
        Assert.Throws<KeyNotFoundException>(() => component.SetLocalizationKey("Nope"));
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void FormatArgumentsFillThePlaceholdersAndAnEmptyListShowsTheTextAsStored()
    {
        var label = Label("Greeting");
        bed.Step();
        var component = label.GetComponent<TextLocalizedComponent>()!;

        component.SetLocalizationKey("Score", 12, 3.5);
        Assert.Equal("Score 12 of 3.5", label.Text);
        // Without arguments the text is not run through formatting, which would fail on {0} with
        // nothing to fill it.
        component.SetLocalizationKey("Braces");
        Assert.Equal("Keep {0} as is", label.Text);
        Assert.Equal("Braces", component.LocalizationKey);
    }

    [Fact]
    public void AFontSizeForOneLanguageStaysAfterSwitchingAway()
    {
        var label = Label("Greeting", new FontSizes { Language = SystemLanguage.Russian, Size = 30 });
        // Set before the step that starts the component. There is no entry for English, so 50
        // survives the start.
        label.FontSize = 50;
        bed.Step();
        Assert.Equal(50, label.FontSize);

        Switch(SystemLanguage.Russian);
        Assert.Equal(30, label.FontSize);
        Switch(SystemLanguage.English);
        // English has no size of its own and the earlier 50 is not restored, so the Russian size
        // remains.
        Assert.Equal(30, label.FontSize);
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void ALabelThatStartsAfterASwitchShowsTheNewLanguage()
    {
        // Sent while no label exists to receive it, so the label has to find the language for
        // itself when it starts.
        Switch(SystemLanguage.Russian);
        var label = Label("Greeting");
        // Switched off before its first frame, which delays its start to the second step.
        label.GameObject.SetActive(false);
        bed.Step();
        label.GameObject.SetActive(true);
        bed.Step();
        Assert.Equal("Привет", label.Text);
    }

    [Fact]
    public void AnImageShowsThePictureOfTheLanguageAndFailsWithoutOne()
    {
        var image = UiFactory.CreateImage("flag", bed.Canvas.RectTransform, Color.White);
        var localized = image.GameObject.AddComponent<ImageLocalizedComponent>();
        localized.LocalizedImages.Add(new ImageLocalization { Language = SystemLanguage.English, Picture = Sprite.FromIcon(IconKind.Star) });
        localized.LocalizedImages.Add(new ImageLocalization { Language = SystemLanguage.Russian, Picture = Sprite.FromIcon(IconKind.Trophy) });
        bed.Step();
        Assert.Equal(IconKind.Star, image.Sprite!.Icon);

        Switch(SystemLanguage.Russian);
        Assert.Equal(IconKind.Trophy, image.Sprite!.Icon);

        // Index 0 is the English entry, so no picture is left for the language requested next.
        localized.LocalizedImages.RemoveAt(0);
        settings.Language = SystemLanguage.English;
        // Calls the component directly, without the hub in between, so that its exception reaches
        // the assertion.
        var error = Assert.Throws<InvalidOperationException>(() => localized.Notify(new LanguageChangedMessage(SystemLanguage.English)));
        Assert.Contains("no picture for English", error.Message);
        Assert.Equal(IconKind.Trophy, image.Sprite!.Icon);
    }

    /// <summary>
    /// The key and sizes are set before any frame runs, so they are in place when the component
    /// starts. Until then the label reads "unset".
    /// </summary>
    private TextLabel Label(string key, params FontSizes[] sizes)
    {
        var label = UiFactory.CreateText("label", bed.Canvas.RectTransform, "unset", 40, Color.White);
        var component = label.GameObject.AddComponent<TextLocalizedComponent>();
        component.LocalizationKey = key;
        component.FontSizes.AddRange(sizes);
        return label;
    }

    /// <summary>
    /// The settings change before the message goes out, so a receiver that reads the language from
    /// them already finds the new one.
    /// </summary>
    private void Switch(SystemLanguage language)
    {
        settings.Language = language;
        bed.Hub.Send(new LanguageChangedMessage(language));
    }

    private sealed class Settings : BaseGameSettings
    {
    }
}
