using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.So;

namespace Assets.Scripts.Components.Ui;

/// <summary>How a track's texts read on the screens.</summary>
public static class TrackTexts
{
    /// <summary>The author, or the localized "unknown artist" for a file of the player's that names none.</summary>
    public static string Author(TrackSo? track)
    {
        if (track is null) return string.Empty;
        if (!track.IsAuthorUnknown) return track.Author;
        var language = DiContainer.Resolve<GameSettings>().Language;
        return DiContainer.Resolve<LocalizationManager>().GetLocalizedString(LocalizationKeys.UnknownAuthor, language);
    }
}
