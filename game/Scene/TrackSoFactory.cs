using Assets.Scripts.Constants;
using Assets.Scripts.Content.Music;
using Assets.Scripts.So;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Scene;

/// <summary>Turns the catalogue's entries into the track assets the game plays, in catalogue order.</summary>
public static class TrackSoFactory
{
    public static TrackSo Create(TrackEntry entry) => new()
    {
        Id = entry.Id,
        Author = entry.Author,
        IsAuthorUnknown = entry.IsAuthorUnknown,
        TrackName = entry.Title,
        Filter = Filter(entry.Genre),
        // The catalogue has logged a file it cannot decode; such a track plays a second of silence.
        Clip = new AudioClip(entry.Title, () => entry.GetClip() ?? AudioClip.Silence(entry.Title)),
    };

    /// <summary>The genre filter that lists tracks of this genre.</summary>
    public static TrackFilters Filter(MusicGenre genre) => genre switch
    {
        MusicGenre.Pop => TrackFilters.Pop,
        MusicGenre.Rock => TrackFilters.Rock,
        MusicGenre.Classic => TrackFilters.Classic,
        MusicGenre.Country => TrackFilters.Country,
        MusicGenre.Electro => TrackFilters.Electro,
        _ => throw new ArgumentOutOfRangeException(nameof(genre), genre, "No genre filter lists this genre."),
    };
}
