/*
 * Checks which author text a track shows: the tagged author, a localized "unknown" text, or an
 * empty string for no track. The method under test is given the track alone, so the language
 * reaches it through the settings and localization manager that each test registers first. The
 * engine context lives as long as one test.
 */
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.So;
using Quelvar.Platform.Core;

namespace Quelvar.Fawnstep.Tests.Screens;

public class TrackTextsTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    [Theory]
    [InlineData(SystemLanguage.English, "Unknown artist")]
    [InlineData(SystemLanguage.Russian, "Неизвестный исполнитель")]
    public void AFileWithoutAnAuthorReadsAsUnknownInTheLanguage(SystemLanguage language, string expected)
    {
        DiContainer.RegisterInstance(new GameSettings { Language = language });
        DiContainer.RegisterInstance(new LocalizationManager());

        Assert.Equal(expected, TrackTexts.Author(new TrackSo { IsAuthorUnknown = true }));
        Assert.Equal("Juniper Vale", TrackTexts.Author(new TrackSo { Author = "Juniper Vale" }));
        Assert.Equal(string.Empty, TrackTexts.Author(null));
    }

    [Fact]
    public void An_author_named_like_the_unknown_text_key_shows_as_tagged()
    {
        DiContainer.RegisterInstance(new GameSettings { Language = SystemLanguage.English });
        DiContainer.RegisterInstance(new LocalizationManager());

        // The unknown flag is not set here, so the author comes back as it is. Recognising the
        // unknown case by its key instead of the flag would turn this tag into "Unknown artist".
        Assert.Equal(LocalizationKeys.UnknownAuthor, TrackTexts.Author(new TrackSo { Author = LocalizationKeys.UnknownAuthor }));
    }
}
